/*
 * Tests the scenes listed in the build in two ways. The static tests load a scene without running
 * it and pass it to ContentCheck.Check, whose list of problems must be empty. A second group
 * builds small scenes in code, breaks one thing in each and expects Check to name that fault,
 * which shows that an empty list means something. The layout tests start the real game through Run
 * at a given screen size, let some frames pass and compare the world rectangles of sprites with
 * the rectangle the main camera shows. Scene names are read from the build configuration, so a
 * scene added there is covered without a change here.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>Every scene of the build gives its components what they need, and fits the screen.</summary>
public sealed class ContentTests : AppTest
{
    /// <summary>
    /// Yields one row per scene in the build configuration, so a failure is reported under the name
    /// of the scene that caused it.
    /// </summary>
    public static TheoryData<string> BuildScenes
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var (name, _) in BuildConfig.Load(Repo.Content).Scenes)
            {
                data.Add(name);
            }

            return data;
        }
    }

    [Fact]
    public void The_build_starts_with_the_splash_and_holds_the_shell_scenes()
    {
        var build = BuildConfig.Load(Repo.Content);
        Assert.Equal("splash", build.FirstScene);
        // The name is also passed as the assertion message, so a failure tells which scene is
        // missing from the build.
        Assert.All(new[] { "main menu quvela", "cross-promo quvela", "select menu quvela", "select game quvela" }, n => Assert.True(build.Contains(n), n));
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Each_scene_gives_its_components_what_they_need(string name)
    {
        // The scene is checked as loaded, before a frame has run, so an object that a component
        // would only create while running does not count as present.
        var problems = ContentCheck.Check(ContentCheck.Load(name), BuildConfig.Load(Repo.Content), ConfigValues.Load(Repo.Content));
        Assert.Empty(problems);
    }

    /// <summary>Broken scenes built in code, with the fault the check must name.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no-clip", "no click clip" },
        { "missing-menu-button", "mainListButtonName names \"button_gone\"" },
        { "no-panel", "no active object \"panel\"" },
        { "record-without-object", "needs an active object \"button_ghost\"" },
        { "dead-collider", "\"stray\" has a collider but no component acts on it" },
        { "unknown-scene", "loads \"nowhere\", no scene" },
        { "language-object-missing", "needs an active object \"button_lost\" with a sprite renderer" },
        { "cloud-past-limit", "jumps back every frame" },
        { "no-aspect", "carries no CameraAspectRatio" },
        { "corner-without-camera", "ButtonCornerTopRight on \"corner\": camera: no camera" },
        { "splash-to-nowhere", "Splashscreen on \"splash\": nextLevel: \"nowhere\" is not in the build" },
        { "aspect-without-camera", "CameraAspectRatio on \"aspect\": its object has no camera" },
        { "parallax-layer-missing", "BackgroundParallax on \"layers\": backgrounds[1]: a layer is missing" },
        { "cloud-still", "Cloud on \"cloud\": speed: 0 does not drift" },
    };

    /// <summary>
    /// Builds a scene that lacks one thing and looks for the matching message. The fault string
    /// serves both as the scene's name and as the key of the switch, so a new row in Faults needs a
    /// case below unless, like "no-clip" and "no-aspect", it is handled before the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_each_fault(string fault, string message)
    {
        var scene = Fixture.WithCamera(fault);
        // The first root holds the main camera. Without this component Check would report the
        // missing aspect in the other cases too, so it is left out only where that is the fault
        // under test.
        if (fault != "no-aspect")
        {
            scene.Roots[0].AddComponent(new CameraAspectRatio());
        }

        // A ButtonClick goes into all of these scenes because Check looks for colliders without a
        // handler only when the scene has one. Without it "dead-collider" would report nothing.
        var click = new ButtonClick();
        scene.Add(Fixture.With("ButtonClick", click, fault == "no-clip" ? null : Fixture.Click));
        switch (fault)
        {
            case "missing-menu-button":
            case "no-panel":
                // The two cases share the close button and the Setting. "missing-menu-button" has
                // the panel but lists a button that does not exist, while "no-panel" lists no
                // buttons and leaves out the panel.
                if (fault != "no-panel")
                {
                    scene.Add(new SceneObject("panel"));
                }

                scene.Add(Fixture.Button("close", 0, 0));
                scene.Add(Fixture.With("Setting", new Setting { mainListButtonName = fault == "no-panel" ? [] : ["button_gone"] }, null));
                break;
            case "record-without-object":
                // The record's sprite is named "button_ghost" and no object of that name is added,
                // so the lookup by sprite name finds nothing.
                click.button = [new ButtonClick.Buttons { sprite = Fixture.Picture("button_ghost"), scene = "main menu quvela" }];
                break;
            case "dead-collider":
                scene.Add(Fixture.Button("stray", 0, 0));
                break;
            case "unknown-scene":
                click.button = [new ButtonClick.Buttons { sprite = Fixture.Picture("go"), scene = "nowhere" }];
                // The object for the record exists here, which leaves the unknown scene name as
                // the record's fault.
                scene.Add(Fixture.Button("go", 0, 0));
                break;
            case "language-object-missing":
                scene.Add(Fixture.With("LanguageSetting", new LanguageSetting { spriteMultilanguage = [new LanguageSetting.SpritesMultilanguage { spriteIndo = Fixture.Picture("button_lost"), spriteEng = Fixture.Picture("button_lost_en") }] }, Fixture.Click));
                break;
            case "cloud-past-limit":
                var cloud = Fixture.With("cloud", new Cloud { direction = Cloud.Direction.Right, speed = 1, rightMax = 2 }, null);
                // The cloud drifts right and starts at x = 3, already beyond its limit of 2, which
                // is the state the "jumps back every frame" message describes.
                cloud.LocalPosition = new Vector3(3, 0, 0);
                scene.Add(cloud);
                break;
            case "cloud-still":
                scene.Add(Fixture.With("cloud", new Cloud { direction = Cloud.Direction.Left, speed = 0, leftMax = -2 }, null));
                break;
            case "corner-without-camera":
                scene.Add(Fixture.With("corner", new ButtonCornerTopRight(), null));
                break;
            case "splash-to-nowhere":
                scene.Add(Fixture.With("splash", new Splashscreen { delayTime = 3, nextLevel = "nowhere" }, null));
                break;
            case "aspect-without-camera":
                scene.Add(Fixture.With("aspect", new CameraAspectRatio(), null));
                break;
            case "parallax-layer-missing":
                // The second of the two layers is null, hence index 1 in the expected message.
                scene.Add(Fixture.With("layers", new BackgroundParallax { backgrounds = [new SceneObject("far"), null!] }, null));
                break;
        }

        var problems = ContentCheck.Check(scene, BuildConfig.Load(Repo.Content), ConfigValues.Load(Repo.Content));
        // A substring match over the whole list: a broken scene may report further problems
        // without failing the test, but the expected one has to be among them.
        Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_registered_component_states_its_content_needs()
    {
        // Looks at the registered types themselves rather than at scenes, so a component that no
        // scene uses yet is held to the same rule.
        var silent = new SorendaApp().ComponentTypes.Where(t => !typeof(IContentNeeds).IsAssignableFrom(t)).Select(t => t.Name).ToList();
        Assert.True(silent.Count == 0, "components without IContentNeeds: " + string.Join(", ", silent));
    }

    [Fact]
    public void A_component_that_states_no_needs_is_a_fault_of_its_scene()
    {
        var scene = Fixture.WithCamera("silent");
        scene.Roots[0].AddComponent(new CameraAspectRatio());
        scene.Add(Fixture.With("mute", new Silent(), null));
        var problems = ContentCheck.Check(scene, BuildConfig.Load(Repo.Content), ConfigValues.Load(Repo.Content));
        // The whole list is compared, so this also proves that the fixture camera with its aspect
        // component causes no problem of its own.
        Assert.Equal(["silent: Silent on \"mute\" states no content needs (implement IContentNeeds)"], problems);
    }

    /// <summary>A component that states nothing about its content.</summary>
    private sealed class Silent : Component
    {
    }

    /// <summary>
    /// Pairs each scene with five screen sizes, from an upright 800 x 1280 (ratio 0.625) through
    /// 1024 x 768 (1.33) to a very wide 2560 x 1080 (2.37), because the visible world rectangle
    /// depends on the screen.
    /// </summary>
    public static TheoryData<string, int, int> ScenesOnScreens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var (name, _) in BuildConfig.Load(Repo.Content).Scenes)
            {
                foreach (var (w, h) in new[] { (1280, 800), (1920, 1080), (1024, 768), (2560, 1080), (800, 1280) })
                {
                    data.Add(name, w, h);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ScenesOnScreens))]
    public void Every_button_lies_wholly_in_the_view_and_the_background_covers_it(string name, int w, int h)
    {
        using var run = Run.Start(name, screen: (w, h));
        // Two frames pass before anything is measured, so the positions and the camera view are
        // those of the running scene and not those stored in its file.
        run.Do("frames 2");
        var camera = run.Game.Scene!.MainCamera!;
        var (min, max) = ContentCheck.View(camera);
        // Allows for float rounding where a button ends exactly on the edge of the view.
        const float eps = 1e-3f;
        foreach (var o in run.Game.Scene.ActiveObjects().Where(o => o.Collider is not null && o.Renderer?.Sprite is not null))
        {
            var (a, b) = ContentCheck.Bounds(o);
            // Only a button whose bottom edge is above the top of the view is skipped. With the
            // top at y = 5, one that spans 5.2 to 6 is passed over, while one that spans 4.8 to
            // 5.6 is tested and fails as cut off.
            if (a.Y > max.Y)
            {
                continue; // the settings panel's buttons while it is away
            }

            Assert.True(a.X >= min.X - eps && a.Y >= min.Y - eps && b.X <= max.X + eps && b.Y <= max.Y + eps, $"\"{o.Name}\" at {a}..{b} is cut off the view {min}..{max}");
        }

        var background = run.Find("background");
        var (bgMin, bgMax) = ContentCheck.Bounds(background);
        // No tolerance here: the background has to reach or pass all four edges, since a small
        // shortfall would already show as a bare strip.
        Assert.True(bgMin.X <= min.X && bgMin.Y <= min.Y && bgMax.X >= max.X && bgMax.Y >= max.Y, $"the background {bgMin}..{bgMax} leaves part of the view {min}..{max} bare");
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Buttons_keep_a_gap_between_them(string name)
    {
        using var run = Run.Start(name, screen: (1280, 800));
        run.Do("frames 2");
        var buttons = run.Game.Scene!.ActiveObjects().Where(o => o.Collider is not null && o.Renderer?.Sprite is not null).ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            // Starts after i, so each pair is compared once and a button is not compared with
            // itself.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a0, a1) = ContentCheck.Bounds(buttons[i]);
                var (b0, b1) = ContentCheck.Bounds(buttons[j]);
                // At least a tenth of a unit apart, so that neighbours are told apart.
                const float gap = 0.1f;
                // True when the rectangles come closer than the gap on both axes; enough distance
                // on one axis is sufficient. If one button ends at x = 1.0 and its neighbour in
                // the same row starts at 1.05, then 1.05 < 1.1 and the pair fails; a start at 1.2
                // passes.
                var overlap = a0.X < b1.X + gap && b0.X < a1.X + gap && a0.Y < b1.Y + gap && b0.Y < a1.Y + gap;
                Assert.False(overlap, $"\"{buttons[i].Name}\" {a0}..{a1} is too close to \"{buttons[j].Name}\" {b0}..{b1}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_settings_panel_fits_the_view_when_down(int w, int h)
    {
        using var run = Run.Start("main menu quvela", screen: (w, h));
        // The tap opens the panel, and the second of waiting lets it arrive before it is measured.
        // Measured earlier, it could still be partly above the view.
        run.Do("frames 1\ntap button_corner_setting\nwait 1");
        var (min, max) = ContentCheck.View(run.Game.Scene!.MainCamera!);
        foreach (var n in new[] { "panel", "lang_indo", "lang_eng", "close" })
        {
            var (a, b) = ContentCheck.Bounds(run.Find(n));
            Assert.True(a.X >= min.X && a.Y >= min.Y && b.X <= max.X && b.Y <= max.Y, $"\"{n}\" at {a}..{b} is cut off the view {min}..{max}");
        }
    }
}
