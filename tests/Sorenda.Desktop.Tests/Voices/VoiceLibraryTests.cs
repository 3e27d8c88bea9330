/*
 * Follows recordings through VoiceLibrary, which keeps them as WAV files in the voices folder, and
 * through AssetStore, which asks the library before using a clip of the game. The tests import,
 * remove or damage recordings and then check both what the library reports and which voice the
 * store hands out. Each runs over its own temporary VoiceFolder, whose Log collects the library's
 * messages. Where files must exist before start-up, they are written before the library is built.
 */
using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>The recordings of a data folder: kept, found, replacing their clips, falling back when damaged.</summary>
public sealed class VoiceLibraryTests : IDisposable
{
    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string GameClipFile(string relative) => Path.Combine(TestContent.RepoRoot, "content", relative);

    /// <summary>
    /// A store over the game's real content, with the given library as its source of family voices.
    /// </summary>
    private AssetStore Assets(VoiceLibrary library) => new(Path.Combine(TestContent.RepoRoot, "content")) { Voices = library };

    [Fact]
    public void An_imported_sound_is_kept_as_a_sixteen_bit_mono_wav_named_like_its_clip()
    {
        using var library = _folder.Library();
        var result = library.Import("id_1", GameClipFile("audio/numbers/en_12.ogg"));
        Assert.True(result.Ok, result.Message);
        // The exact list also shows that the import leaves no temporary file in the folder.
        Assert.Equal(["id_1.wav"], Directory.GetFiles(_folder.VoicesFolder).Select(Path.GetFileName));
        var samples = VoiceWav.CheckFile(library.FileOf("id_1"));
        Assert.Equal(["id_1"], library.Recorded);
        // The length in seconds follows from the sample count at 22050 Hz: 11025 samples would be
        // 0.5 s.
        Assert.Equal(new FamilyRecording("id_1", library.FileOf("id_1"), samples / 22050f, samples), library.Find("id_1"));
        // A second library over the same data knows the clip from the disk alone.
        Assert.Equal(["id_1"], new VoiceLibrary(_folder.Data, VoiceFolder.Catalog).Recorded);
    }

    [Fact]
    public void A_recording_replaces_the_clip_of_its_name_with_its_own_length_until_it_is_removed()
    {
        using var library = _folder.Library();
        var assets = Assets(library);
        var game = assets.Clip("audio/numbers/id_4.ogg");
        Assert.False(game.IsFamilyVoice);

        // A second of tone: far longer than the game's "empat".
        Assert.True(library.Import("id_4", _folder.Write("tone.wav", Sounds.Wav(Sounds.Tone(1, 44100), 44100))).Ok);
        // The same store is asked again for a clip it has already handed out, so an import must
        // take effect without a new store.
        var family = assets.Clip("audio/numbers/id_4.ogg");
        Assert.True(family.IsFamilyVoice);
        Assert.Equal(library.FileOf("id_4"), family.FamilyFile);
        Assert.Equal("id_4", family.Name);
        Assert.InRange(family.Length, 0.99f, 1f);
        // With no change in between, the store returns the very same object instead of building
        // the clip again.
        Assert.Same(family, assets.Clip("audio/numbers/id_4.ogg"));
        Assert.False(assets.Clip("audio/numbers/id_5.ogg").IsFamilyVoice);

        Assert.True(library.Remove("id_4").Ok);
        var again = assets.Clip("audio/numbers/id_4.ogg");
        Assert.False(again.IsFamilyVoice);
        // After removal the store must return to the game's clip; the equal length shows that
        // nothing of the one-second tone remains.
        Assert.Equal(game.Length, again.Length);
    }

    public static TheoryData<string> Damage => new() { "garbage", "cut short", "stereo", "not there" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_vanished_recording_falls_back_to_the_games_voice_with_one_log_line(string damage)
    {
        // This library only puts a good file in place and is closed before the one under test is
        // built.
        using (var first = _folder.Library())
        {
            Assert.True(first.Import("id_2", GameClipFile("audio/numbers/en_2.ogg")).Ok);
        }

        var file = Path.Combine(_folder.VoicesFolder, "id_2.wav");
        var good = File.ReadAllBytes(file);
        // Built while the file is still good, so the damage comes after start-up and has to be
        // noticed when the recording is used.
        using var library = _folder.Library();
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(file, [.. "RIFF"u8, 1, 2, 3, 4, 5, 6, 7, 8, 9]);
                break;
            case "cut short":
                File.WriteAllBytes(file, good[..(good.Length / 2)]);
                break;
            case "stereo":
                // A well-formed WAV with two channels: it is refused for its format, not for
                // broken bytes.
                File.WriteAllBytes(file, Sounds.Wav(Sounds.Tone(0.5, 22050, channels: 2), 22050, 2));
                break;
            default:
                File.Delete(file);
                break;
        }

        var assets = Assets(library);
        var clip = assets.Clip("audio/numbers/id_2.ogg");
        Assert.False(clip.IsFamilyVoice);
        Assert.Equal(AudioClip.ReadLength(GameClipFile("audio/numbers/id_2.ogg")), clip.Length);
        Assert.Null(library.Find("id_2"));
        // Both the store and Find have met the bad file by now, yet it must be logged just once.
        var line = Assert.Single(_folder.Log);
        Assert.StartsWith("The family recording voices/id_2.wav cannot be played (", line, StringComparison.Ordinal);
        Assert.EndsWith("); the game's own voice speaks \"id_2\".", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Files_of_the_voices_folder_that_are_no_spoken_clip_are_left_alone()
    {
        Directory.CreateDirectory(_folder.VoicesFolder);
        // click is a sound of the game but not a spoken clip, so a WAV of that name is no
        // recording; the text file is there to show that other files are ignored as well.
        var click = Path.Combine(_folder.VoicesFolder, "click.wav");
        File.WriteAllBytes(click, Sounds.Wav(Sounds.Tone(0.2, 22050), 22050));
        File.WriteAllText(Path.Combine(_folder.VoicesFolder, "notes.txt"), "Grandma, 2025");
        using var library = _folder.Library();
        Assert.Empty(library.Recorded);
        Assert.False(Assets(library).Clip("audio/sfx/click.ogg").IsFamilyVoice);
        // Import refuses the name itself, although the file is a good WAV.
        Assert.Equal(VoiceProblem.UnknownClip, library.Import("click", click).Problem);
        // Neither start-up nor the refused import may delete or add files here.
        Assert.Equal(2, Directory.GetFiles(_folder.VoicesFolder).Length);
    }

    [Fact]
    public void Deleting_all_family_voices_gives_every_clip_the_games_voice_again()
    {
        using var library = _folder.Library();
        foreach (var clip in new[] { "alif", "id_praise_1", "nama_ibu" })
        {
            Assert.True(library.Import(clip, GameClipFile("audio/numbers/en_3.ogg")).Ok);
        }

        // Kept from before the deletion: the test asks only that the number differs afterwards,
        // not what it becomes.
        var generation = library.Generation;
        var result = library.RemoveAll();
        Assert.True(result.Ok, result.Message);
        Assert.Equal("3 family recordings deleted", result.Message);
        Assert.Empty(library.Recorded);
        Assert.Empty(Directory.GetFiles(_folder.VoicesFolder));
        Assert.NotEqual(generation, library.Generation);
    }

    [LinuxFact]
    public void Temporary_files_of_a_killed_write_are_removed_when_the_game_starts_and_another_games_are_not()
    {
        Directory.CreateDirectory(_folder.VoicesFolder);
        // The number in a temporary name is the id of the process that wrote it. 2147483600 is
        // above the highest id Linux gives out, so no such process can be running, while process 1
        // is there as long as the system is.
        var dead = Path.Combine(_folder.VoicesFolder, ".id_1.wav.2147483600.tmp");
        var deadTake = Path.Combine(_folder.VoicesFolder, ".take.2147483600.wav");
        var live = Path.Combine(_folder.VoicesFolder, ".id_2.wav.1.tmp");
        foreach (var f in new[] { dead, deadTake, live })
        {
            File.WriteAllBytes(f, [1, 2, 3]);
        }

        // Building the library does the clean-up, so the files have to be there first.
        using var library = _folder.Library();
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(deadTake));
        Assert.True(File.Exists(live), "process 1 is running: its write may still finish");
        // The temporary file that stays must not be taken for a recording of id_2.
        Assert.Empty(library.Recorded);
    }
}
