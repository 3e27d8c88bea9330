/*
 * Checks the two counters that tell whether a picture may have changed: the scene's DrawVersion
 * and the GUI's Version. The scene tests make one change to a fresh scene and compare the counter
 * before and after. The GUI test runs whole frames, because labels are issued anew in each pass
 * and count only if the finished set differs.
 */
using System.Numerics;

namespace Sorenda.Host.Tests;

/// <summary>The change counts the window reads to skip comparing a frame whose picture cannot have changed.</summary>
public class DrawVersionTests
{
    private static readonly Sprite Square = new("square", "square.png", 32, 32, 32, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Each name picks one case of the switch below. Names with "same", "again" or "where it is"
    /// assign the value already held, which must leave the counter alone.
    /// </summary>
    [Theory]
    [InlineData("picture", true)]
    [InlineData("same picture", false)]
    [InlineData("tint", true)]
    [InlineData("same tint", false)]
    [InlineData("renderer off", true)]
    [InlineData("renderer on again", false)]
    [InlineData("moved", true)]
    [InlineData("set where it is", false)]
    [InlineData("turned", true)]
    [InlineData("rescaled", true)]
    [InlineData("same scale", false)]
    [InlineData("switched off", true)]
    [InlineData("sorting order", true)]
    [InlineData("camera background", true)]
    [InlineData("same camera background", false)]
    [InlineData("child added", true)]
    public void Each_visual_property_counts_a_change_and_setting_the_same_value_does_not(string change, bool counts)
    {
        var scene = new Scene("s");
        var camera = scene.Add(new SceneObject("camera"));
        camera.AddCamera();
        var o = scene.Add(new SceneObject("o"));
        var r = o.AddRenderer(Square);
        // Read only after the scene is built, because adding objects counts as a change too.
        var before = scene.DrawVersion;
        switch (change)
        {
            case "picture": r.Sprite = new Sprite("other", "other.png", 32, 32, 32, new Vector2(0.5f, 0.5f)); break;
            case "same picture": r.Sprite = Square; break;
            case "tint": r.Color = new Color(1, 0, 0); break;
            case "same tint": r.Color = Color.White; break;
            case "renderer off": r.Enabled = false; break;
            // The renderer was never switched off here, so this sets true over true. Likewise,
            // white in "same tint" is the colour a new renderer has.
            case "renderer on again": r.Enabled = true; break;
            case "moved": o.LocalPosition = new Vector3(0.01f, 0, 0); break;
            // Goes through the world position, while "moved" sets the local one, so both setters
            // are covered.
            case "set where it is": o.Position = o.Position; break;
            case "turned": o.LocalEulerAngles = new Vector3(0, 0, 1); break;
            case "rescaled": o.LocalScale = new Vector3(2, 2, 1); break;
            case "same scale": o.LocalScale = Vector3.One; break;
            case "switched off": o.SetActive(false); break;
            case "sorting order": r.SortingOrder = 3; break;
            case "camera background": camera.Camera!.BackgroundColor = Color.Black; break;
            case "same camera background": camera.Camera!.BackgroundColor = camera.Camera.BackgroundColor; break;
            case "child added": o.AddChild(new SceneObject("child")); break;
            // A misspelt name fails here; otherwise it would change nothing and pass as a row that
            // expects no change.
            default: throw new ArgumentException(change);
        }

        Assert.Equal(counts, scene.DrawVersion != before);
    }

    [Fact]
    public void The_gui_counts_a_change_only_when_a_pass_ends_with_other_labels()
    {
        var text = new[] { "satu" };
        var game = TestGame.With(("s", () =>
        {
            var scene = new Scene("s");
            scene.Add(new SceneObject("label")).AddComponent(new LabelOf(() => text[0]));
            return scene;
        }));
        // Lets the first labels be counted before the version is read, so that the next three
        // frames can show a steady value.
        game.Frames(2);
        var version = game.Gui.Version;
        game.Frames(3);
        Assert.Equal(version, game.Gui.Version);

        // The label's component reads this element in each pass, so the text changes without
        // touching the scene. The version moves once and then holds still again.
        text[0] = "dua";
        game.Frames(1);
        Assert.NotEqual(version, game.Gui.Version);
        version = game.Gui.Version;
        game.Frames(3);
        Assert.Equal(version, game.Gui.Version);
    }

    /// <summary>
    /// Makes a new GuiStyle in each pass, yet the version must stay the same, so labels have to be
    /// compared by content and not by reference.
    /// </summary>
    private sealed class LabelOf(Func<string> text) : Component
    {
        protected internal override void OnGUI() => Game.Gui.Label(new RectF(0, 0, 100, 20), text(), new GuiStyle(null, 12, TextAlignment.UpperLeft, Color.Black));
    }
}
