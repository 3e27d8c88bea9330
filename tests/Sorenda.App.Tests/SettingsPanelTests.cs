using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The settings panel in the main menu and on small scenes.</summary>
public sealed class SettingsPanelTests : AppTest
{
    private const double Frame = 1.0 / 60;

    private static readonly string[] MenuButtons = ["button_belajar", "button_bermain", "button_kuis", "ic_facebook", "ic_twitter", "ic_mail", "cross-promo"];

    /// <summary>Runs frames one by one until the panel's y passes the limit; returns the seconds taken.</summary>
    private static double Trip(Run run, Func<float, bool> arrived)
    {
        var panel = run.FindAny("panel");
        var start = run.Game.Time.TimeExact;
        for (var i = 0; i < 120; i++)
        {
            if (arrived(panel.Position.Y))
            {
                return run.Game.Time.TimeExact - start;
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
        Assert.InRange(down, 0.51 - Frame, 0.51 + (2 * Frame));
        Assert.False(Setting.isActived);
        Assert.All(MenuButtons, n => Assert.False(run.FindAny(n).ActiveSelf));
        // It rests just below 0.5 and stays.
        run.Do("wait 1");
        Assert.InRange(run.FindAny("panel").Position.Y, Setting.ShownY - (20 * Frame) - 1e-4, Setting.ShownY);

        // The menu buttons cannot be tapped; the corner buttons not in the list stay live.
        Assert.Equal(2, run.Try("tap button_belajar"));
        run.Do("tap button_corner_rate\nwait 0.3");
        Assert.Single(run.Of("url"));

        run.Do("tap close");
        Assert.Contains("close", run.Logs);
        Assert.Equal(Setting.SettingState.disappear, Setting.settingState);
        run.Do("frames 1");
        Assert.True(Setting.isActived);
        Assert.All(MenuButtons, n => Assert.True(run.FindAny(n).ActiveSelf));
        var up = Trip(run, y => y > Setting.AwayY);
        Assert.InRange(up, 0.51 - (2 * Frame), 0.51 + (2 * Frame));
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
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(10.7f)]
    public void A_panel_placed_on_screen_slides_away_at_once_within_the_trip_time(float startY)
    {
        using var run = Run.Start("panel", fixtures: PanelScene(startY));
        var time = Trip(run, y => y > Setting.AwayY);
        Assert.InRange(time, Frame, 0.51 + Frame);
        run.Do("wait 0.5");
        Assert.InRange(run.FindAny("panel").Position.Y, Setting.AwayY, Setting.AwayY + (20 * Frame) + 1e-4);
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
