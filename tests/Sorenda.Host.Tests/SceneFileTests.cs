/*
 * Parses small scene files with a SceneLoader and checks either the scene that results or the
 * message that refuses them. Configurable is the component whose fields the files set; Loader
 * registers it alone and takes assets from the fixture content. SceneWith wraps the object under
 * test in a full file, and At works out the position a message should name. A good file is
 * compared field by field, while a faulty one must raise a SceneLoadException whose text is then
 * checked. Files and messages use the field names of Configurable, so renaming one breaks the
 * tests.
 */
using System.Text.RegularExpressions;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

/// <summary>A component with one field of each kind scene files can set.</summary>
public sealed class Configurable : Component
{
    /// <summary>
    /// The names appear in this order in the message for an unknown mode: "expected one of Off,
    /// On".
    /// </summary>
    public enum Mode
    {
        Off,
        On,
    }

    public int count;
    public float speed;
    public string label = string.Empty;
    public bool flag;
    public Mode mode;
    public Sprite? picture;
    public AudioClip? sound;
    /// <summary>
    /// A file names an object here and the loader takes that object's Camera, so naming one without
    /// a Camera is a fault.
    /// </summary>
    public Camera? view;
    /// <summary>
    /// Set from a path of object names, such as "board/child".
    /// </summary>
    public SceneObject? target;
    /// <summary>
    /// Each JSON object in the array becomes an Entry, whose own fields are checked by name too,
    /// giving messages such as "entries[0].scen".
    /// </summary>
    public Entry[] entries = [];
    public List<SceneObject> layers = new();
    public Font? font;

    public sealed class Entry
    {
        public Sprite? sprite;
        public string scene = string.Empty;
    }
}

public class SceneFileTests
{
    /// <summary>
    /// Builds a fresh loader for each call. Configurable is the only type registered, which is what
    /// makes "Nope" an unknown component.
    /// </summary>
    private static SceneLoader Loader() =>
        new(new AssetStore(TestGame.FixtureContent), ComponentRegistry.From([typeof(Configurable)]));

    /// <summary>"line:column" of the first place <paramref name="marker"/> stands in <paramref name="text"/>.</summary>
    internal static string At(string text, string marker)
    {
        // The first match counts, so a marker must not occur earlier in the text than the place
        // meant; markers such as "2 }" take in neighbouring characters for a distinct match.
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {marker} in the text");
        var line = 1 + text[..at].Count(c => c == '\n');
        // Example: in "a\nbcd" the marker "c" is at index 3. One newline stands before it, so the
        // line is 2; that newline is at index 1, the line starts at index 2, and the column is 3 -
        // 2 + 1 = 2. Math.Max keeps the search start valid when the marker opens the text, which
        // gives 1:1.
        var column = at - (text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1) + 1;
        return $"{line}:{column}";
    }

    private static string SceneWith(string objectJson) => $$"""
        {
          "name": "fixture",
          "objects": [
            { "name": "Main Camera", "position": [0, 0, -10], "camera": { "orthographicSize": 5 } },
            {{objectJson}}
          ]
        }
        """;

    [Fact]
    public void A_scene_file_sets_transforms_parts_and_every_kind_of_field()
    {
        // The fields refer to "board/child", which the file lists after the components, so names
        // can be looked up only once the children exist too.
        var scene = Loader().Parse("scenes/fixture.json", SceneWith("""
            {
              "name": "board", "position": [1, 2], "scale": [2, 2, 1], "rotation": [0, 180, 0],
              "sprite": "sprites/box.png", "sortingOrder": 3, "collider": true,
              "audio": { "clip": "audio/beep.wav" },
              "components": [ { "type": "Configurable", "fields": {
                "count": 3, "speed": 1.5, "label": "hello", "flag": true, "mode": "On",
                "picture": "sprites/wide.png", "sound": "audio/tone.ogg", "view": "Main Camera", "target": "board/child",
                "entries": [ { "sprite": "sprites/box.png", "scene": "next" } ],
                "layers": [ "board", "board/child" ] } } ],
              "children": [ { "name": "child", "active": false } ]
            }
            """));

        var board = scene.FindAny("board")!;
        var c = board.GetComponent<Configurable>()!;
        Assert.Equal((3, 1.5f, "hello", true, Configurable.Mode.On), (c.count, c.speed, c.label, c.flag, c.mode));
        // An asset's Name is its file name without folder or extension.
        Assert.Equal("wide", c.picture!.Name);
        Assert.Equal("tone", c.sound!.Name);
        Assert.Same(scene.FindAny("Main Camera")!.Camera, c.view);
        // Being inactive does not keep the child from being found as a reference.
        Assert.Same(board.FindChild("child"), c.target);
        Assert.Equal("box", c.entries[0].sprite!.Name);
        Assert.Equal("next", c.entries[0].scene);
        Assert.Equal(["board", "child"], c.layers.Select(l => l.Name));
        // A position of two numbers leaves z at 0.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), board.LocalPosition);
        Assert.Equal(3, board.Renderer!.SortingOrder);
        // With "collider": true the size comes from the sprite, and the object's scale of 2 is not
        // multiplied in.
        Assert.Equal(new System.Numerics.Vector2(1, 1), board.Collider!.Size); // 160 px at 160 px a unit
        Assert.Equal("beep", board.Audio!.Clip!.Name);
        Assert.False(board.FindChild("child")!.ActiveSelf);
    }

    /// <summary>
    /// Each row holds one fault and the start of its message. Some expected texts stop before the
    /// final quotation mark, because a raw string cannot hold one right before its closing quotes.
    /// The last row shows that a child is named by its path, "x/y".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "name": "x", "colour": "#fff" }""", """object "x": field "colour": unknown field""" },
        { """{ "name": "x", "sprite": "sprites/none.png" }""", """object "x": field "sprite": no such asset "sprites/none.png""" },
        { """{ "name": "x", "sprite": "sprites/broken.png" }""", """object "x": field "sprite": "broken.png" is not a PNG file""" },
        { """{ "name": "x", "sprite": "../../outside.png" }""", """object "x": field "sprite": "../../outside.png" is not a path inside the content folder""" },
        { """{ "name": "x", "position": [1, "2"] }""", """object "x": field "position": expected an array of 2 numbers""" },
        { """{ "name": "x", "components": [ { "type": "Nope" } ] }""", """object "x": field "components": unknown component "Nope""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "cont": 1 } } ] }""", """object "x": field "Configurable.cont": unknown field of Configurable""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "count": "3" } } ] }""", """object "x": field "Configurable.count": expected a whole number, got text""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "count": 1.5 } } ] }""", """object "x": field "Configurable.count": expected a whole number, got a number""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "mode": "Maybe" } } ] }""", """object "x": field "Configurable.mode": expected one of Off, On, got text""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "sound": "audio/none.ogg" } } ] }""", """object "x": field "Configurable.sound": no such asset "audio/none.ogg""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "target": "ghost" } } ] }""", """object "x": field "Configurable.target": no object "ghost" in the scene""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "entries": [ { "sprite": "sprites/box.png", "scen": "a" } ] } } ] }""", """object "x": field "Configurable.entries[0].scen": unknown field of Entry""" },
        { """{ "name": "x", "components": [ { "type": "Configurable", "fields": { "view": "x" } } ] }""", """object "x": field "Configurable.view": object "x" has no Camera""" },
        { """{ "name": "x", "children": [ { "name": "y", "audio": { "clip": 5 } } ] }""", """object "x/y": field "audio.clip": expected a clip path, got a number""" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_scene_file_is_refused_naming_file_object_and_field(string objectJson, string expected)
    {
        var e = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", SceneWith(objectJson)));
        // The pattern has no end anchor, so expected need only be the start of the message. Escape
        // is needed because the messages contain brackets and dots. The column is left open here;
        // other tests pin it down.
        Assert.Matches("^scenes/fixture\\.json:5:[0-9]+: " + Regex.Escape(expected), e.Message);
        Assert.DoesNotContain("   at ", e.Message); // a message, not a stack trace
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_together_each_naming_file_object_and_field()
    {
        // A member the schema does not know is one fault among the others.
        var first = SceneWith("""
            { "name": "a", "colour": "#fff", "sprite": "sprites/box.png", "camera": { "orthographicSize": "big", "zoom": 2 } },
            { "name": "d", "active": "yes" }
            """);
        var e = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", first));
        // Each position is that of the value, not of the field's name: "colour" is reported where
        // "#fff" stands. The messages follow the order of the file.
        Assert.Equal(
            [
                $"scenes/fixture.json:{At(first, "\"#fff\"")}: object \"a\": field \"colour\": unknown field",
                $"scenes/fixture.json:{At(first, "\"big\"")}: object \"a\": field \"camera.orthographicSize\": expected a number, got text",
                $"scenes/fixture.json:{At(first, "2 }")}: object \"a\": field \"camera.zoom\": unknown field",
                $"scenes/fixture.json:{At(first, "\"yes\"")}: object \"d\": field \"active\": expected true or false, got text",
            ],
            e.Message.Split('\n'));

        var second = SceneWith("""
            { "name": "a", "sprite": "sprites/none.png",
              "components": [
                { "type": "Nope" },
                { "type": "Configurable", "fields": { "count": "3", "cont": 1, "target": "ghost", "entries": [ { "scen": "x" }, { "sprite": 4 } ] } } ],
              "children": [ { "name": "b", "audio": { "clip": "audio/none.ogg" } }, { "name": "c", "position": [1], "camera": { "orthographicSize": "big" } } ] },
            { "name": "d", "active": "yes" }
            """);
        var b = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", second));
        // An unknown component or a missing asset does not stop the reading, so the faults after
        // it are still found. The order is that of the file with one exception: "ghost" comes
        // last, even after object "d", because references are looked up when the objects have been
        // read.
        Assert.Equal(
            [
                $"scenes/fixture.json:{At(second, "\"sprites/none.png\"")}: object \"a\": field \"sprite\": no such asset \"sprites/none.png\"",
                $"scenes/fixture.json:{At(second, "\"Nope\"")}: object \"a\": field \"components\": unknown component \"Nope\"",
                $"scenes/fixture.json:{At(second, "\"3\"")}: object \"a\": field \"Configurable.count\": expected a whole number, got text",
                $"scenes/fixture.json:{At(second, "1, \"target\"")}: object \"a\": field \"Configurable.cont\": unknown field of Configurable",
                $"scenes/fixture.json:{At(second, "\"x\" }")}: object \"a\": field \"Configurable.entries[0].scen\": unknown field of Entry",
                $"scenes/fixture.json:{At(second, "4 }")}: object \"a\": field \"Configurable.entries[1].sprite\": expected a sprite path, got a number",
                $"scenes/fixture.json:{At(second, "\"audio/none.ogg\"")}: object \"a/b\": field \"audio.clip\": no such asset \"audio/none.ogg\"",
                $"scenes/fixture.json:{At(second, "[1]")}: object \"a/c\": field \"position\": expected an array of 3 numbers, got an array",
                $"scenes/fixture.json:{At(second, "\"big\"")}: object \"a/c\": field \"camera.orthographicSize\": expected a number, got text",
                $"scenes/fixture.json:{At(second, "\"yes\"")}: object \"d\": field \"active\": expected true or false, got text",
                $"scenes/fixture.json:{At(second, "\"ghost\"")}: object \"a\": field \"Configurable.target\": no object \"ghost\" in the scene",
            ],
            b.Message.Split('\n'));
    }

    /// <summary>
    /// Each row gets one part of an object wrong: an unknown member, a wrong count or value, or a
    /// collider or colour without the sprite it depends on. Writing "field" for "fields" gets a
    /// hint added to the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "camera": { "zoom": 2 } }""", """object "x": field "camera.zoom": unknown field""")]
    [InlineData("""{ "name": "x", "camera": { "viewport": [0, 0, 1] } }""", """object "x": field "camera.viewport": expected an array of 4 numbers""")]
    [InlineData("""{ "name": "x", "sprite": { "path": "sprites/box.png", "pixelsPerUnit": 0 } }""", """object "x": field "sprite.pixelsPerUnit": must be above zero""")]
    [InlineData("""{ "name": "x", "sprite": { "path": "sprites/box.png", "pivo": [0, 0] } }""", """object "x": field "sprite.pivo": unknown field""")]
    [InlineData("""{ "name": "x", "collider": { "size": [1, 1], "ofset": [0, 0] } }""", """object "x": field "collider.ofset": unknown field""")]
    [InlineData("""{ "name": "x", "collider": true }""", """object "x": field "collider": a collider without a size needs a sprite to take it from""")]
    [InlineData("""{ "name": "x", "color": "#ffffff" }""", """object "x": field "color": a colour needs a sprite""")]
    [InlineData("""{ "name": "x", "sprite": "sprites/box.png", "color": "red" }""", """object "x": field "color": expected a colour "#RRGGBB" or [r, g, b, a], got text""")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Configurable", "field": {} } ] }""", """object "x": field "Configurable.field": unknown field (component settings go in "fields")""")]
    public void The_parts_of_an_object_are_read_strictly(string objectJson, string expected)
    {
        var e = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", SceneWith(objectJson)));
        Assert.Matches("^scenes/fixture\\.json:5:[0-9]+: " + Regex.Escape(expected), e.Message);
    }

    [Fact]
    public void A_font_field_takes_a_font_of_the_content()
    {
        var e = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", SceneWith("""{ "name": "x", "components": [ { "type": "Configurable", "fields": { "font": 3 } } ] }""")));
        // The object is indented by 4 spaces and the faulty 3 is its 78th character, which gives
        // column 82.
        Assert.StartsWith("scenes/fixture.json:5:82: object \"x\": field \"Configurable.font\": expected a font path, got a number", e.Message);
    }

    [Fact]
    public void A_file_whose_name_differs_from_the_build_is_refused()
    {
        // SceneWith writes the name "fixture", which matches the path; it is the third argument,
        // the name the build expects, that disagrees.
        var e = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", SceneWith("""{ "name": "x" }"""), "other"));
        Assert.Contains("the build expects \"other\"", e.Message);
    }

    [Fact]
    public void Broken_json_names_the_file_and_line()
    {
        var e = Assert.Throws<SceneLoadException>(() => Loader().Parse("scenes/fixture.json", "{\n  \"name\": \"x\",\n  \"objects\": [ { ] }"));
        // On the third line the 18th character is the "]" that comes while the object before it is
        // still open. The text after the parenthesis is left unchecked.
        Assert.StartsWith("scenes/fixture.json:3:18: not valid JSON (", e.Message);
    }
}
