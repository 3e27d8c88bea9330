/*
 * Runs the "voices" command line through Program.Run with string writers in place of the console,
 * then checks the exit code, the text and the files left in the data folder. The codes under test
 * are 0 for done, 1 for a refusal or failure and 2 for a command line that cannot be used. Most
 * tests pass the test's own VoiceFolder by --data-dir, so they work on a folder of their own. The
 * two recording tests start the program as a separate process instead, because their ALSA
 * configuration is handed over in an environment variable.
 */
using Sorenda.Desktop.Startup;
using Sorenda.Desktop.Voices;

namespace Sorenda.Desktop.Tests;

/// <summary>"sorenda voices": family voices from a terminal, for setting up many computers.</summary>
public sealed class VoicesCommandTests : IDisposable
{
    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Puts "voices" in front of the arguments and collects both streams in memory, so a test names
    /// only what follows the command.
    /// </summary>
    private static (int Code, string Out, string Err) Voices(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(["voices", .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string Sound(string clip) => Path.Combine(TestContent.RepoRoot, "content", "audio", clip);

    [Fact]
    public void Help_names_every_command_and_the_data_folder()
    {
        var (code, output, _) = Voices("--help");
        Assert.Equal(0, code);
        // Only the presence of each part is checked, so the help text may be reordered or reworded
        // around them.
        foreach (var part in new[] { "list", "import CLIP FILE", "import FILE.zip", "export FILE.zip", "record CLIP", "delete CLIP", "delete --all", "--data-dir DIR" })
        {
            Assert.Contains(part, output, StringComparison.Ordinal);
        }

        // The general usage text has to lead to this help as well.
        Assert.Contains("sorenda voices --help", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// A bare "delete" is among the refused lines: deleting everything has to be asked for with
    /// --all and is never the result of a forgotten clip name.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "a command is needed")]
    [InlineData(new[] { "export" }, "\"export\" is not a voices command")]
    [InlineData(new[] { "import", "id_1", "a.wav", "b.wav" }, "\"import id_1 a.wav b.wav\" is not a voices command")]
    [InlineData(new[] { "delete" }, "\"delete\" is not a voices command")]
    [InlineData(new[] { "list", "--loud" }, "unknown option --loud")]
    [InlineData(new[] { "list", "--data-dir" }, "option --data-dir needs a value")]
    public void A_command_line_that_cannot_be_used_exits_2_and_says_why(string[] args, string said)
    {
        var (code, _, errors) = Voices(args);
        Assert.Equal(2, code);
        Assert.Contains(said, errors, StringComparison.Ordinal);
        Assert.Contains("sorenda voices --help", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Import_list_export_delete_and_import_again_on_another_computer()
    {
        // A second data folder under the same root plays the other computer.
        var there = Path.Combine(_folder.Root, "there");
        var imported = Voices("import", "id_1", Sound("numbers/en_1.ogg"), "--data-dir", _folder.Data);
        Assert.True(imported.Code == 0, imported.Err);
        Assert.StartsWith("id_1: ", imported.Out, StringComparison.Ordinal);
        // The option is joined with an equals sign here and given as two arguments above, so both
        // spellings are covered.
        Assert.Equal(0, Voices("import", "nama_ayah", Sound("family/en_ayah.ogg"), $"--data-dir={_folder.Data}").Code);

        var list = Voices("list", "--data-dir", _folder.Data);
        Assert.Equal(0, list.Code);
        // The total comes from clips.json itself, so adding clips to the game does not break this
        // test; the 2 are the imports above.
        var spoken = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(TestContent.RepoRoot, "content", "clips.json"))).RootElement.GetProperty("clips").GetArrayLength();
        Assert.Contains($"2 of {spoken} clips recorded", list.Out, StringComparison.Ordinal);
        // A recorded clip shows "family" and its length with two decimals; the clips below,
        // without a recording, show "game" and no length.
        Assert.Matches(@"\n  id_1 +id +family \d\.\d\d s +satu\n", list.Out);
        Assert.Matches(@"\n  id_2 +id +game +dua\n", list.Out);
        Assert.Matches(@"\n  ar_kitab +ar +game +كِتَاب \(kitāb\)\n", list.Out);
        Assert.Contains("Family (Keluarga)", list.Out, StringComparison.Ordinal);

        var zip = _folder.File("family.zip");
        Assert.Equal(0, Voices("export", zip, "--data-dir", _folder.Data).Code);
        // Deleting before the second import matters: what is found in this folder afterwards can
        // only have come out of the zip.
        var deleted = Voices("delete", "--all", "--data-dir", _folder.Data);
        Assert.Equal((0, "2 family recordings deleted\n"), (deleted.Code, deleted.Out));
        Assert.Equal(0, Voices("import", zip, "--data-dir", there).Code);
        Assert.Equal(0, Voices("import", zip, "--data-dir", _folder.Data).Code);
        foreach (var clip in new[] { "id_1", "nama_ayah" })
        {
            // Equal bytes show that one zip gives the same recording on either computer.
            Assert.Equal(File.ReadAllBytes(Path.Combine(_folder.VoicesFolder, clip + ".wav")), File.ReadAllBytes(Path.Combine(there, "voices", clip + ".wav")));
        }

        // The exit code is taken from one folder and the text from the other, so both deletions
        // run and each is checked in part.
        Assert.Equal((0, "id_1: the game's voice again\n"), (Voices("delete", "id_1", "--data-dir", there).Code, Voices("delete", "id_1", "--data-dir", _folder.Data).Out));
    }

    [Theory]
    [InlineData("stereo11_mid.flac")]
    [InlineData("tone24_48k.flac")]
    public void Import_takes_a_flac_file_through_the_games_own_decoder_and_the_same_processing(string name)
    {
        var flac = Path.Combine(TestContent.RepoRoot, "tests", "Sorenda.Desktop.Tests", "fixtures", "flac", name);
        var imported = Voices("import", "id_3", flac, "--data-dir", _folder.Data);
        Assert.True(imported.Code == 0, imported.Err);

        // The expected samples are made here by the same two steps, decoding within the game's
        // limits and then speech processing, and compared with what the import stored.
        var sound = FlacDecoder.Decode(File.ReadAllBytes(flac), SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds);
        var expected = SpeechProcessing.Process(sound.Samples, sound.Channels, sound.Rate)!;
        Assert.Equal(expected, Sounds.Recording(Path.Combine(_folder.VoicesFolder, "id_3.wav")));
    }

    [Fact]
    public void A_refused_import_exits_1_with_the_reason_and_keeps_nothing()
    {
        var (code, _, errors) = Voices("import", "id_1", _folder.Write("notes.txt", "hello"u8.ToArray()), "--data-dir", _folder.Data);
        Assert.Equal(1, code);
        Assert.Contains("not a sound the game reads (WAV, Ogg Vorbis, MP3 or FLAC)", errors, StringComparison.Ordinal);
        // This file is a real Ogg sound, unlike the text above, so the refusal has to come from
        // the clip name "click".
        Assert.Equal(1, Voices("import", "click", Sound("sfx/click.ogg"), "--data-dir", _folder.Data).Code);
        // A refused import must not even create the voices folder.
        Assert.False(Directory.Exists(_folder.VoicesFolder));
    }

    /// <summary>An ALSA configuration whose default device is <paramref name="device"/>: replacing the system's (ALSA_CONFIG_PATH).</summary>
    private string AlsaConfig(string device)
    {
        var file = _folder.File("asound.conf");
        // The exclamation mark makes ALSA replace an earlier definition of "default" rather than
        // merge with it.
        File.WriteAllText(file, $"pcm.!default {device}\n");
        return file;
    }

    [AlsaFact]
    public void Record_captures_a_word_from_the_default_device_through_the_countdown_and_keeps_the_processed_take()
    {
        var word = Sounds.GameClip("audio/numbers/id_8.ogg");
        // The word has a short quiet before it and eight seconds of silence after it, which gives
        // the recording a clear end.
        var heard = Sounds.Join(Sounds.Silence(0.3, 22050), word, Sounds.Silence(8, 22050));
        var infile = _folder.Write("heard.raw", Sounds.Raw(heard));
        // On capture, ALSA's file plugin delivers the samples of infile in place of those of its
        // null slave, so no sound hardware is needed.
        var config = AlsaConfig($$"""{ type file slave.pcm { type null } file "/dev/null" infile "{{infile}}" format "raw" }""");

        var (code, stderr) = ProgramProcess.Run(_folder.Root, new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config }, TimeSpan.FromMinutes(1),
            "voices", "record", "id_8", "--data-dir", _folder.Data);
        Assert.True(code == 0, stderr);
        // The expected take is processed from everything the device plays, so the countdown and
        // the stop must not cost any part of the word.
        var expected = SpeechProcessing.Process(Sounds.AsCaptured(heard), 1, 22050)!;
        Assert.Equal(expected, Sounds.Recording(Path.Combine(_folder.VoicesFolder, "id_8.wav")));
        // The finished recording is the only file: no temporary take may stay beside it.
        Assert.Equal(["id_8.wav"], Directory.GetFiles(_folder.VoicesFolder).Select(Path.GetFileName));
    }

    [AlsaFact]
    public void Record_without_a_capture_device_says_so_plainly()
    {
        var config = AlsaConfig("{ type hw card 99 }");
        var (code, stderr) = ProgramProcess.Run(_folder.Root, new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config }, TimeSpan.FromMinutes(1),
            "voices", "record", "id_1", "--data-dir", _folder.Data);
        Assert.Equal(1, code);
        Assert.StartsWith("sorenda: no microphone: the sound device \"default\" cannot be opened for recording (", stderr, StringComparison.Ordinal);
        // One line on stderr means the failure reaches the user as a message and not as a stack
        // trace.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.False(Directory.Exists(_folder.VoicesFolder));
    }
}
