using System.Numerics;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>Random script commands a child's hands might give, each chosen for the state the game is in.</summary>
internal sealed class RandomCommands(Random random, (int W, int H) screen)
{
    /// <summary>The next command: closing an ad on show, back, a wait, a touch of something touchable, a tap anywhere.</summary>
    public string Next(Game game)
    {
        if (game.Ads.Cover is not null && random.Next(3) > 0)
        {
            return "close-ad";
        }

        var roll = random.Next(100);
        if (roll < 5)
        {
            return "back";
        }

        if (roll < 20)
        {
            return FormattableString.Invariant($"wait {random.NextDouble() * 2:0.###}");
        }

        if (roll < 50 && Touchable(game) is { } name)
        {
            return $"touch {name}";
        }

        return FormattableString.Invariant($"tap-at {random.Next(-20, screen.W + 20)} {random.Next(-20, screen.H + 20)}");
    }

    /// <summary>A random object that a touch at its collider's centre hits, or null.</summary>
    private string? Touchable(Game game)
    {
        var scene = game.Scene;
        var camera = scene?.MainCamera;
        if (scene is null || camera is null || game.Ads.Cover is not null)
        {
            return null;
        }

        var candidates = new List<string>();
        foreach (var o in scene.AllObjects)
        {
            if (o.ActiveInHierarchy && o.Collider is { Enabled: true } c && !o.Name.Contains(' ', StringComparison.Ordinal) && !o.Name.Contains('#', StringComparison.Ordinal) && o.Name.Length > 0 && !o.Name.Any(char.IsControl))
            {
                var p = camera.WorldToScreenPoint(c.WorldCentre);
                if (game.HitTest(new Vector2(p.X, p.Y)) == o && scene.Find(o.Name) == o)
                {
                    candidates.Add(o.Name);
                }
            }
        }

        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }
}
