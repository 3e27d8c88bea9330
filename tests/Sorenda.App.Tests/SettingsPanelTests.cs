using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The settings panel in the main menu and on small scenes.</summary>
public sealed class SettingsPanelTests : AppTest
{
    private const double Frame = 1.0 / 60;

    private static readonly string[] MenuButtons = ["button_belajar", "button_bermain", "button_kuis", "ic_facebook", "ic_twitter", "ic_mail", "cross-promo", "button_grownups"];

    /// <summary>Runs frames one by one until the panel's y passes the limit; returns the seconds taken.</summary>
    /// <summary>Frames until the panel has arrived (the headless clock steps 1/60 s a frame).</summary>
    private static int Trip(Run run, Func<float, bool> arrived)
    {
        var panel = run.FindAny("panel");
        for (var i = 0; i < 120; i++)
        {
            if (arrived(panel.Position.Y))
            {
                return i;
            }

            run.Do("frames 1");
        }

        throw new Xunit.Sdk.XunitException($"the panel stayed at y = {panel.Position.Y}");
    }

    [Fact]
    public void The_panel_slides_down_in_about_half_a_second_with_the_menu_buttons_off_and_back_up_on_close()
    {
        using var run = Run.Start("main menu quvela");
        run.Do("frames 2");
        Assert.True(Setting.isActived);
        Assert.All(MenuButtons, n => Assert.True(run.FindAny(n).ActiveSelf));
        var away = run.FindAny("panel").Position.Y;
        Assert.True(away > Setting.AwayY);

        run.Do("tap button_corner_setting");
        // The click plays out first; the panel starts down when the task has set the state.
        var click = run.FindAny("ButtonClick").Audio!.Clip!.Length;
        for (var t = 0.0; t < click && Setting.settingState != Setting.SettingState.appear; t += Frame)
        {
            Assert.True(Setting.isActived);
            run.Do("frames 1");
        }

        Assert.Equal(Setting.SettingState.appear, Setting.settingState);
        var down = Trip(run, y => y < Setting.ShownY);
        // 10.2 units at 20 units a second: 0.51 s, on the 31st frame.
        Assert.Equal(31, down);
        Assert.False(Setting.isActived);
        Assert.All(MenuButtons, n => Assert.False(run.FindAny(n).ActiveSelf));
        // It rests just below 0.5 and stays.
        run.Do("wait 1");
        Assert.Equal(0.466667801f, run.FindAny("panel").Position.Y); // one step of 1/3 unit below 0.5, at most

        // The menu buttons cannot be tapped; the corner buttons not in the list stay live.
        Assert.Equal(2, run.Try("tap button_belajar"));
        run.Do("tap button_corner_rate\nwait 0.3");
        Assert.Single(run.Of("gate"), e => e["action"] == "open");
        run.Do("tap gate_cancel");

        run.Do("tap close");
        Assert.Contains("close", run.Logs);
        Assert.Equal(Setting.SettingState.disappear, Setting.settingState);
        run.Do("frames 1");
        Assert.True(Setting.isActived);
        Assert.All(MenuButtons, n => Assert.True(run.FindAny(n).ActiveSelf));
        var up = Trip(run, y => y > Setting.AwayY);
        Assert.Equal(30, up);
    }

    [Fact]
    public void The_settings_button_while_the_panel_is_down_keeps_it_down()
    {
        using var run = Run.Start("main menu quvela");
        run.Do("frames 1\ntap button_corner_setting\nwait 1\ntap button_corner_setting\nwait 1");
        Assert.Equal(Setting.SettingState.appear, Setting.settingState);
        Assert.True(run.FindAny("panel").Position.Y < Setting.ShownY);
    }

    /// <summary>A panel at a start height, a "close" button outside it and one menu button.</summary>
    private static (string, Func<Scene>) PanelScene(float panelY) => ("panel", () =>
    {
        var scene = Fixture.WithCamera("panel");
        scene.Add(new SceneObject("panel") { LocalPosition = new Vector3(0, panelY, 0) });
        scene.Add(Fixture.Button("close", 6, -3));
        scene.Add(Fixture.Button("menu", -6, -3));
        scene.Add(Fixture.With("Setting", new Setting { mainListButtonName = ["menu"] }, null));
        return scene;
    });

    [Theory]
    // Start height, frames until it is past the top, where it rests (one step of 1/3 unit past, at most).
    [InlineData(0.5f, 31, 10.8333321f)]
    [InlineData(3f, 24, 10.9999981f)]
    [InlineData(10.7f, 1, 11.0333328f)]
    public void A_panel_placed_on_screen_slides_away_at_once_within_the_trip_time(float startY, int frames, float restY)
    {
        using var run = Run.Start("panel", fixtures: PanelScene(startY));
        Assert.Equal(frames, Trip(run, y => y > Setting.AwayY));
        run.Do("wait 0.5");
        Assert.Equal(restY, run.FindAny("panel").Position.Y);
    }

    [Fact]
    public void Close_while_the_panel_is_away_logs_and_keeps_it_away()
    {
        using var run = Run.Start("panel", fixtures: PanelScene(11f));
        run.Do("frames 1\ntap close\nframes 1");
        Assert.Equal(["close"], run.Logs);
        Assert.Equal(Setting.SettingState.disappear, Setting.settingState);
        Assert.Equal(11f, run.FindAny("panel").Position.Y);
    }

    [Fact]
    public void A_new_Setting_puts_the_state_back_to_away()
    {
        using var run = Run.Start("panel", fixtures: PanelScene(11f));
        Setting.settingState = Setting.SettingState.appear;
        run.Do("frames 2");
        Assert.False(run.FindAny("menu").ActiveSelf);
        run.Game.LoadScene("panel");
        run.Do("frames 2");
        Assert.Equal(Setting.SettingState.disappear, Setting.settingState);
        Assert.True(run.FindAny("menu").ActiveSelf);
        Assert.True(Setting.isActived);
    }

    [Fact]
    public void In_the_window_an_unknown_menu_button_name_is_logged_once_naming_it()
    {
        var game = new Game(new GameSetup { App = new SorendaApp(), CatchComponentErrors = true, Seed = 1 });
        game.RegisterScene("panel", () =>
        {
            var scene = Fixture.WithCamera("panel");
            scene.Add(new SceneObject("panel") { LocalPosition = new Vector3(0, 11f, 0) });
            scene.Add(Fixture.Button("menu", -6, -3));
            scene.Add(Fixture.With("Setting", new Setting { mainListButtonName = ["menu", "button_gone"] }, null));
            return scene;
        });
        var lines = new List<string>();
        game.Observe(new LogLines(lines));
        game.Start("panel");
        for (var frame = 1; frame <= 180; frame++)
        {
            game.FrameAt(frame / 60.0);
        }

        var line = Assert.Single(lines);
        Assert.Contains("Setting", line, StringComparison.Ordinal);
        Assert.Contains("mainListButtonName[1] names \"button_gone\"", line, StringComparison.Ordinal);
    }

    private sealed class LogLines(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
