/*
 * Checks where a clip's length comes from and how long a source counts as playing. AssetStore
 * reads the length from the audio file unless a ClipLengths table lists that file with matching
 * size and hash. AudioSource then measures playing time in game frames of 1/60 second, so no real
 * sound or waiting is needed. Observers hear of each play that starts.
 */
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class AudioTests
{
    [Theory]
    [InlineData("audio/beep.wav", 0.25)]
    [InlineData("audio/tone.ogg", 1.5)]
    public void Clip_lengths_are_read_from_the_files(string path, double seconds)
    {
        var clip = new AssetStore(TestGame.FixtureContent).Clip(path);
        Assert.Equal(seconds, clip.Length, 2);
        Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
    }

    /// <summary>
    /// The table says 0.75 s while the file itself lasts 1.5 s, so the result shows which of the
    /// two was used. Size and hash must both match for the table to win.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.75f)] // the file's size and bytes as listed: the table's length, the clip not decoded
    [InlineData(1, true, 1.5f)] // another size: the file was changed, its length is read from it
    [InlineData(0, false, 1.5f)] // the same size, other bytes (a header damaged in place): read from the file
    public void A_clip_listed_in_the_lengths_table_with_its_files_size_and_bytes_takes_the_tables_length(long sizeOffset, bool sameBytes, float expected)
    {
        var file = Path.Combine(TestGame.FixtureContent, "audio", "tone.ogg");
        var sha = sameBytes ? ClipLengths.HashOf(file) : new string('0', 16);
        var assets = new AssetStore(TestGame.FixtureContent) { Lengths = new ClipLengths([("audio/tone.ogg", new FileInfo(file).Length + sizeOffset, sha, 0.75f)]) };
        Assert.Equal(expected, assets.Clip("audio/tone.ogg").Length, 3);
    }

    /// <summary>
    /// Writes a table from real files, parses it and looks a clip up again. Find compares the
    /// file's size with the listed one and gives null when they differ, which leaves the caller to
    /// measure the file.
    /// </summary>
    [Fact]
    public void The_lengths_table_reads_back_what_it_writes_and_refuses_a_length_no_clip_has()
    {
        var json = ClipLengths.Write(TestGame.FixtureContent, ["audio/beep.wav", "audio/tone.ogg"]);
        var table = ClipLengths.Parse(System.Text.Encoding.UTF8.GetBytes(json));
        Assert.Equal(2, table.Count);
        var beep = new FileInfo(Path.Combine(TestGame.FixtureContent, "audio", "beep.wav")).Length;
        var file = Path.Combine(TestGame.FixtureContent, "audio", "beep.wav");
        Assert.Equal(AudioClip.ReadLength(file), table.Find("audio/beep.wav", file, beep));
        Assert.Null(table.Find("audio/beep.wav", file, beep + 1));

        // A negative length fails the whole parse, and the message names the clip so that the bad
        // row can be found.
        var e = Assert.Throws<FormatException>(() => ClipLengths.Parse("""{"clips": [{"path": "a.ogg", "bytes": 10, "fnv1a64": "00", "seconds": -1}]}"""u8));
        Assert.Contains("a.ogg", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_audio_is_refused_with_its_asset_path()
    {
        // The picture exists, so this is a decoding failure and not a missing file. The message
        // carries the path relative to the content folder, without the machine's own folder.
        var e = Assert.Throws<AssetException>(() => new AssetStore(TestGame.FixtureContent).Clip("sprites/box.png"));
        Assert.Contains("sprites/box.png", e.Message);
        Assert.DoesNotContain(TestGame.FixtureContent, e.Message);
    }

    [Fact]
    public void A_source_is_playing_exactly_for_its_clips_length_and_not_when_switched_off()
    {
        var assets = new AssetStore(TestGame.FixtureContent);
        var game = TestGame.With(("s", () => new Scene("s")));
        var source = game.Scene!.Add(new SceneObject("o")).AddAudioSource(assets.Clip("audio/beep.wav"));
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        game.Frames(14); // 14 / 60 s < 0.25 s
        Assert.True(source.IsPlaying);
        game.Frames(1); // 0.25 s: the clip has ended
        Assert.False(source.IsPlaying);

        // Switching off stops a playing source at once, and Play on a disabled source is ignored.
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        // Enabled again first, so that the missing clip is the only reason left for Play to do
        // nothing.
        source.Enabled = true;
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Each_play_reaches_the_observers_with_the_object_and_the_clip()
    {
        var assets = new AssetStore(TestGame.FixtureContent);
        var game = TestGame.With(("s", () => new Scene("s")));
        var heard = new List<string>();
        game.Observe(new PlayObserver(heard));
        var source = game.Scene!.Add(new SceneObject("speaker")).AddAudioSource(assets.Clip("audio/tone.ogg"));
        source.Play();
        Assert.Equal(["speaker:tone"], heard);
    }

    /// <summary>
    /// Implements Played alone; the interface's other members have default bodies. The entry is
    /// there right after Play, with no frame run in between.
    /// </summary>
    private sealed class PlayObserver(List<string> heard) : IGameObserver
    {
        public void Played(Game game, AudioSource source, AudioClip clip) => heard.Add($"{source.Owner.Name}:{clip.Name}");
    }
}
