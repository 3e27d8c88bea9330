/*
 * Checks which clips DecodedClips proposes to drop when their total size exceeds its budget.
 * Played records a clip and its size, OverBudget takes a test for clips still sounding and returns
 * paths, and the caller then calls Remove for each.
 */
using Sorenda.Desktop.Audio;

namespace Sorenda.Desktop.Tests;

public sealed class DecodedClipsTests
{
    [Fact]
    public void Clips_within_the_budget_are_all_kept()
    {
        var clips = new DecodedClips(100);
        clips.Played("a", 40);
        clips.Played("b", 60);

        Assert.Empty(clips.OverBudget(_ => false));
        Assert.Equal(100, clips.Bytes);
    }

    [Fact]
    public void The_least_recently_played_clips_go_first_and_only_as_many_as_the_budget_needs()
    {
        var clips = new DecodedClips(100);
        clips.Played("a", 40);
        clips.Played("b", 40);
        clips.Played("c", 40);
        clips.Played("a", 40); // played again: now the most recent
        clips.Played("d", 40);

        // The four clips total 160, so 60 must go: b alone leaves 120, b and c leave 80.
        var letGo = clips.OverBudget(_ => false);

        Assert.Equal(["b", "c"], letGo);
    }

    [Fact]
    public void A_clip_still_sounding_and_the_one_played_last_are_kept_even_over_the_budget()
    {
        var clips = new DecodedClips(50);
        clips.Played("long", 80);
        clips.Played("short", 10);
        clips.Played("last", 90);

        Assert.Equal(["short"], clips.OverBudget(path => path == "long"));
        // OverBudget removed nothing itself, so short is named again, now after the older long.
        Assert.Equal(["long", "short"], clips.OverBudget(_ => false));
    }

    [Fact]
    public void A_clip_let_go_no_longer_counts_and_one_decoded_again_counts_once()
    {
        var clips = new DecodedClips(100);
        clips.Played("a", 70);
        clips.Played("b", 70);
        foreach (var path in clips.OverBudget(_ => false))
        {
            clips.Remove(path);
        }

        Assert.Equal((1, 70L), (clips.Count, clips.Bytes));
        clips.Played("a", 70);
        clips.Played("a", 70);
        Assert.Equal((2, 140L), (clips.Count, clips.Bytes));
        // Decoding a again made b the oldest.
        Assert.Equal(["b"], clips.OverBudget(_ => false));
    }
}
