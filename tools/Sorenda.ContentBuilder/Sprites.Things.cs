/*
 * Turns a table of things into one emoji tile each, in table order, under the group name the
 * caller passes; an empty table gives no sprites.
 */
using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>The fruits and animals.</summary>
internal static partial class Sprites
{
    private static IEnumerable<SpriteDef> ThingSprites(string group, Thing[] things)
    {
        foreach (var t in things)
        {
            yield return new SpriteDef(group, t.Name, Tile, Tile, $"{t.English} ({t.Indonesian})", "—",
                c => Draw.Emoji(c, t.Emoji, new SKRect(10, 10, Tile - 10, Tile - 10)));
        }
    }
}
