/*
 * Runs scenes by short scripts and then reads what the game has put into its in-memory record of
 * play. A script touches, taps, goes back or waits; the events are filtered by kind through one
 * helper and compared with what the run should have left, including the cases where nothing may be
 * recorded. Two further tests need no script: one reads the boards' item lists from the content,
 * the other derives a clip's language from its name.
 */
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>What the boards, games and quiz hand to the record of play, and the boards' items as the content lists them.</summary>
public sealed class PlayRecordTests : AppTest
{
    /// <summary>
    /// The expected language belongs to the board and its clip: Arabic for letters and words,
    /// Indonesian for numbers and alphabet, and "id+en" for the family board.
    /// </summary>
    [Theory]
    [InlineData("belajar quvela 1", "touch ba", Boards.ArabicLetters, "ba", "ar")]
    [InlineData("belajar quvela 2", "touch alif", Boards.ArabicLetters, "alif", "ar")]
    [InlineData("belajar angka 2", "touch 13", Boards.Numbers, "13", "id")]
    [InlineData("belajar alfabet", "touch letter_q", Boards.Letters, "letter_q", "id")]
    [InlineData("belajar bahasa arab", "tap buttonSoundPlay", Boards.ArabicWords, "ar_tuffahah", "ar")]
    [InlineData("mengenal keluarga", "touch ibu", Boards.Family, "ibu", "id+en")]
    public void A_board_records_the_item_it_speaks_with_its_scene_and_language(string scene, string touch, string board, string item, string language)
    {
        using var run = Run.Script($"frames 2\n{touch}\nwait 0.2", scene);

        // Single also fails on a second event, so one touch may leave only one record.
        var heard = Assert.Single(Records(run, PlayEventKind.ItemHeard));
        Assert.Equal((scene, board, item, language), (heard.Scene, heard.Name, heard.Item, heard.Language));
        Assert.Equal(PlayRecorder.DefaultProfile, heard.Profile);
    }

    [Fact]
    public void A_touch_dropped_while_a_name_plays_records_nothing_and_the_next_name_after_it_is_recorded()
    {
        // "ta" comes right after "ba", while that name still plays, and is dropped. The two
        // seconds let the name end, so "jim" is accepted.
        using var run = Run.Script("frames 2\ntouch ba\ntouch ta\nwait 2\ntouch jim\nwait 0.2", "belajar quvela 1");

        Assert.Equal(["ba", "jim"], Records(run, PlayEventKind.ItemHeard).Select(e => e.Item));
        // The clips really played must be the same list, so that the record and the sound can't
        // drift apart.
        Assert.Equal(["ba", "jim"], run.Of("play").Where(e => e["object"] == "MengenalQuvela").Select(e => e["clip"]));
    }

    [Fact]
    public void A_subtraction_page_is_recorded_once_when_its_run_ends_and_not_when_it_is_left_before()
    {
        // Ten seconds is too short for the run to end; the 22 seconds below are enough.
        using var run = Run.Script("wait 10\nback\nwait 1", "pengurangan");
        Assert.Empty(Records(run, PlayEventKind.RunFinished));

        // The last fruit is counted on each frame it spends in its counting band: the run still counts once.
        using var whole = Run.Script("wait 22", "pengurangan");
        var finished = Assert.Single(Records(whole, PlayEventKind.RunFinished));
        // The three figures are the sum itself: 5 - 2 = 3.
        Assert.Equal((Runs.Subtraction, 5, 2, 3, "id"), (finished.Name, finished.First, finished.Second, finished.Third, finished.Language));
    }

    [Fact]
    public void The_counting_game_is_recorded_when_its_last_object_has_crossed_and_again_for_a_replay()
    {
        // Each wait has to outlast a whole crossing, since the second tap must meet a finished
        // game to count as a replay.
        using var run = Run.Script("frames 2\ntap button_play\nwait 24\ntap button_play\nwait 24", "berhitung");

        Assert.Equal([(Runs.Counting, 5, 0, 5), (Runs.Counting, 5, 0, 5)], Records(run, PlayEventKind.RunFinished).Select(e => (e.Name!, e.First, e.Second, e.Third)));
    }

    [Fact]
    public void A_quiz_left_before_its_end_records_no_quiz()
    {
        // Leaving early must drop the question events as well as the quiz event, so a broken-off
        // quiz leaves no partial result.
        using var run = Run.Script("frames 2\ntap a\nwait 1\ntap b\nwait 1\nback\nwait 1", "kuis");

        Assert.Empty(Records(run, PlayEventKind.QuizFinished));
        Assert.Empty(Records(run, PlayEventKind.QuizQuestion));
    }

    [Fact]
    public void The_rest_screen_records_that_it_was_reached()
    {
        using var run = Run.Script("frames 2", PlayTimeLimit.RestScene);

        Assert.Equal([PlayTimeLimit.RestScene], Records(run, PlayEventKind.RestReached).Select(e => e.Scene));
    }

    [Fact]
    public void The_host_records_a_visit_for_every_scene_entered_and_the_session_they_make()
    {
        // With no scene named the game starts at its splash, and 3.5 seconds are enough to reach
        // the menu.
        using var run = Run.Script("wait 3.5\nwait 10", null);

        var kinds = ((MemoryPlayRecord)Run.PlatformOf(run.Game).Progress).Records.Select(e => e.Kind).ToList();
        // The session has to open before the first scene's visit is recorded.
        Assert.Equal(PlayEventKind.SessionStarted, kinds[0]);
        Assert.Equal(["splash", "main menu quvela"], Records(run, PlayEventKind.SceneEntered).Select(e => e.Scene));

        // The figures go on record when the menu comes, and ten seconds of play later.
        var figures = Records(run, PlayEventKind.SessionGoesOn);
        var menu = Records(run, PlayEventKind.SceneEntered)[^1];
        // The menu's entry carries the time that went before it, which is the focused time of the
        // session so far.
        Assert.Equal(menu.Lasted, figures[0].Focused, 3);
        Assert.Equal(figures[0].Focused + 10, figures[^1].Focused, 3);
    }

    [Fact]
    public void Each_board_lists_its_items_from_the_content_with_a_picture_each()
    {
        var game = Run.NewGame();

        var boards = BoardCatalog.Read(game);

        // The order matters too: the checks below pick boards by position.
        Assert.Equal(
            [(Boards.ArabicLetters, 28), (Boards.Numbers, 20), (Boards.Letters, 26), (Boards.ArabicWords, 14), (Boards.Family, 7)],
            boards.Select(b => (b.Board, b.Items.Count)));
        // Pictures are paths relative to the content folder; the message names the item whose file
        // is absent.
        Assert.All(boards.SelectMany(b => b.Items), i => Assert.True(i.Picture is not null && File.Exists(Path.Combine(Repo.Content, i.Picture)), $"{i.Name}: no picture ({i.Picture})"));
        Assert.Equal(Enumerable.Range(1, 20).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), boards[1].Items.Select(i => i.Name));
        Assert.Equal(["alif", "ba", "ta"], boards[0].Items.Take(3).Select(i => i.Name));
        Assert.Equal("letter_a", boards[2].Items[0].Name);
        Assert.Equal("ar_tuffahah", boards[3].Items[0].Name);
        Assert.EndsWith("kata_tuffahah.png", boards[3].Items[0].Picture, StringComparison.Ordinal);
        Assert.Equal("ayah", boards[4].Items[0].Name);
    }

    /// <summary>
    /// Only a leading "id_", "en_" or "ar_" decides. "idx_1" and "nama_ayah" contain an underscore
    /// but no such prefix, so they take the fallback.
    /// </summary>
    [Theory]
    [InlineData("id_1", "id")]
    [InlineData("en_letter_a", "en")]
    [InlineData("ar_mauz", "ar")]
    [InlineData("alif", "fallback")]
    [InlineData("nama_ayah", "fallback")]
    [InlineData("idx_1", "fallback")]
    public void A_clip_s_language_comes_from_its_name(string clip, string language) =>
        Assert.Equal(language, Boards.LanguageOf(new AudioClip(clip, $"audio/{clip}.ogg", 1f), "fallback"));

    /// <summary>
    /// Gives the events in the order they were recorded, as a list of its own that later play
    /// doesn't extend. The cast holds only for runs whose platform keeps its progress in memory.
    /// </summary>
    private static List<PlayEvent> Records(Run run, PlayEventKind kind) =>
        ((MemoryPlayRecord)Run.PlatformOf(run.Game).Progress).Records.Where(e => e.Kind == kind).ToList();
}
