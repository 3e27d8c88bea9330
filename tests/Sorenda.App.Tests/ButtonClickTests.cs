/*
 * Runs the `ButtonClick` component in a scene that holds a single button and checks which scene
 * load, panel request, log line or quit follows a tap. `OneButton` gives the scene name and a
 * builder, `Run.Start` opens it, `run.Do` plays a short input script, and the tests read the
 * recorded events, logs and scenes. Most actions wait for the click clip to end, so the scripts
 * wait longer than the clip, or stop inside it on purpose. `Scoreboard` and `Setting` hold static
 * state that a test sets before its tap.
 */
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The navigation component on small scenes: names, records, dead buttons.</summary>
public sealed class ButtonClickTests : AppTest
{
    /// <summary>A scene with one button object of the given name and a ButtonClick.</summary>
    private static (string, Func<Scene>) OneButton(string name, ButtonClick component, AudioClip? clip) => ("buttons", () =>
    {
        var scene = Fixture.WithCamera("buttons");
        scene.Add(Fixture.Button(name, 0, 0, 2));
        scene.Add(Fixture.With("ButtonClick", component, clip));
        return scene;
    });

    // The mode buttons of the learning scenes and the replay button of the result screen, and what they ask for.
    [Theory]
    [InlineData("button_angka_mode_1", "belajar angka 2")]
    [InlineData("button_angka_mode_2", "belajar angka 1")]
    [InlineData("button_quvela_mode_1", "belajar quvela 2")]
    [InlineData("button_quvela_mode_2", "belajar quvela 1")]
    [InlineData("buttonReload", "")]
    public void Mode_and_replay_buttons_load_their_scene_after_the_click(string name, string scene)
    {
        using var run = Run.Start("buttons", fixtures: OneButton(name, new ButtonClick(), Fixture.Click));
        run.Do($"frames 1\ntap {name}\nwait 0.5");
        var click = run.Of("play").First();
        // The task acts 15 frames (a quarter second) after the click: an empty name stays with a
        // log line then; a scene of the build loads at the start of the frame after.
        var action = scene == ""
            ? run.Of("log").Single(e => e["text"] == $"Scene \"\" is not in the build; staying in \"buttons\".")
            : run.Of("scene").Single(e => e["name"] == scene);
        // The play event's frame is the reference, so the result does not depend on how many
        // frames the script used earlier. At 60 frames a second, 0.25 s is 15 frames: a click on
        // frame 3 gives the log line on frame 18, or the scene on frame 19.
        Assert.Equal(click.Frame + 15 + (scene == "" ? 0 : 1), action.Frame);
    }

    /// <summary>
    /// The value is replaced while the click is still playing. Loading "select game quvela" shows
    /// that the target was taken at the release and not when the task acted.
    /// </summary>
    [Fact]
    public void The_replay_button_reads_the_last_quiz_at_the_release()
    {
        using var run = Run.Start("buttons", fixtures: OneButton("buttonReload", new ButtonClick(), Fixture.Click));
        Scoreboard.previousScene = "select game quvela";
        run.Do("frames 1\ntap buttonReload");
        Scoreboard.previousScene = "kuis";
        run.Do("wait 0.5");
        Assert.Equal("select game quvela", run.Game.SceneName);
    }

    /// <summary>
    /// One frame after the tap the click is still sounding, so the state must be unchanged. The
    /// further 0.3 s is 18 frames, more than the 15 the click lasts, after which the panel is
    /// requested.
    /// </summary>
    [Fact]
    public void The_settings_button_asks_for_the_panel_when_its_click_has_ended()
    {
        using var run = Run.Start("buttons", fixtures: OneButton("button_corner_setting", new ButtonClick(), Fixture.Click));
        Setting.settingState = Setting.SettingState.disappear;
        run.Do("frames 1\ntap button_corner_setting\nframes 1");
        Assert.Equal(Setting.SettingState.disappear, Setting.settingState);
        run.Do("wait 0.3");
        Assert.Equal(Setting.SettingState.appear, Setting.settingState);
    }

    /// <summary>
    /// The button's name is one that would quit the application if no record matched it. Two
    /// records carry that sprite name, so both tasks run and the quit must not happen; the "other"
    /// record leaves no trace. Neither scene is in the build, so the first task does not leave the
    /// scene and the second can still log.
    /// </summary>
    [Fact]
    public void Records_that_share_a_sprite_name_each_start_a_task_in_record_order_and_skip_the_fixed_names()
    {
        var picture = Fixture.Picture("button_corner_exit");
        var component = new ButtonClick
        {
            button =
            [
                new ButtonClick.Buttons { sprite = Fixture.Picture("other"), scene = "nowhere" },
                new ButtonClick.Buttons { sprite = picture, scene = "first" },
                new ButtonClick.Buttons { sprite = picture, scene = "second" },
            ],
        };
        using var run = Run.Start("buttons", fixtures: OneButton("button_corner_exit", component, Fixture.Click));
        run.Do("frames 1\ntap button_corner_exit\nwait 0.5");
        Assert.Equal(
            ["Scene \"first\" is not in the build; staying in \"buttons\".", "Scene \"second\" is not in the build; staying in \"buttons\"."],
            run.Logs);
        Assert.Empty(run.Of("quit"));
        Assert.Equal("button_corner_exit", component.clickPosition);
    }

    /// <summary>
    /// The component has no click clip here, so no task starts and nothing is logged, yet the
    /// record still writes its sprite name to `clickPosition`. The two effects are independent.
    /// </summary>
    [Fact]
    public void A_record_sets_the_click_position_while_the_pointer_rests_on_it()
    {
        var component = new ButtonClick { button = [new ButtonClick.Buttons { sprite = Fixture.Picture("button_x"), scene = "x" }] };
        using var run = Run.Start("buttons", fixtures: OneButton("button_x", component, null));
        run.Do("frames 1\ntap button_x\nframes 1");
        Assert.Equal("button_x", component.clickPosition);
        Assert.Empty(run.Logs);
    }

    [Fact]
    public void Without_a_click_clip_every_button_is_dead_but_the_back_key_works()
    {
        var component = new ButtonClick { previousScene = "select menu quvela" };
        using var run = Run.Start("buttons", fixtures: OneButton("button_corner_exit", component, null));
        run.Do("frames 1\ntap button_corner_exit\nwait 0.5");
        Assert.Empty(run.Of("quit"));
        // The back key needs no clip: the previous scene is there after two frames, with no click
        // to wait for.
        run.Do("tap-at 5 5\nback\nframes 2");
        Assert.Equal("select menu quvela", run.Game.SceneName);
    }

    /// <summary>
    /// The half-second clip leaves room for the second release to fall inside the first click. Were
    /// both to start a load, "select menu quvela" would be listed twice in `run.Scenes`.
    /// </summary>
    [Fact]
    public void Two_back_releases_within_one_click_load_once()
    {
        var component = new ButtonClick { previousScene = "select menu quvela" };
        using var run = Run.Start("buttons", fixtures: OneButton("button_corner_back", component, new AudioClip("long", "audio/long.ogg", 0.5f)));
        run.Do("frames 1\ntap button_corner_back\ntap button_corner_back\nwait 1");
        Assert.Equal(["buttons", "select menu quvela"], run.Scenes);
    }

    /// <summary>
    /// The subject is data inside a link, so "&amp;", "=" and "?" must become %26, %3D and %3F; a
    /// bare "&amp;" would end the subject and start another field. Spaces become %20, not "+". The
    /// finished link must also pass `LinkPolicy`.
    /// </summary>
    [Theory]
    [InlineData("Review Aplikasi Sorenda", "mailto:help@example.org?subject=Review%20Aplikasi%20Sorenda")]
    [InlineData("a&b=c?d", "mailto:help@example.org?subject=a%26b%3Dc%3Fd")]
    public void The_mail_subject_is_percent_encoded(string subject, string link)
    {
        Assert.Equal(link, ButtonClick.MailLink("help@example.org", subject));
        Assert.True(LinkPolicy.IsAllowed(link));
    }
}
