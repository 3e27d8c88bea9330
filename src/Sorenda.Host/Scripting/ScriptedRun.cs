namespace Sorenda.Host.Scripting;

/// <summary>A whole scripted run: read the script, start the game, run, trace. Used by the executable and the tests.</summary>
public static class ScriptedRun
{
    /// <summary>
    /// Runs the script file against a driver made for the game. Returns 0 at the end of the
    /// script, 2 on a script error (the message names the line), 1 on any other failure.
    /// </summary>
    public static int Run(Game game, Func<Game, IScriptDriver> makeDriver, string scriptFile, TextWriter trace, TextWriter errors, string? startScene = null)
    {
        List<ScriptCommand> commands;
        try
        {
            commands = ScriptParser.Parse(File.ReadAllText(scriptFile));
        }
        catch (ScriptException e)
        {
            errors.WriteLine($"{scriptFile}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{scriptFile}: cannot be read ({e.Message})");
            return 2;
        }

        return Run(game, makeDriver, commands, Path.GetFileName(scriptFile), trace, errors, startScene);
    }

    /// <summary>Runs parsed commands; see the other overload.</summary>
    public static int Run(Game game, Func<Game, IScriptDriver> makeDriver, IReadOnlyList<ScriptCommand> commands, string scriptName, TextWriter trace, TextWriter errors, string? startScene = null)
    {
        using var writer = new TraceWriter(trace);
        writer.Seed(game);
        game.Observe(writer);
        foreach (var line in game.StartupLog)
        {
            writer.Logged(game, line);
        }

        try
        {
            game.Start(startScene);
        }
        catch (SceneLoadException e)
        {
            errors.WriteLine($"Cannot start: {e.Message}");
            return 1;
        }

        var driver = makeDriver(game);
        return new ScriptRunner(driver, writer, errors).Run(commands, scriptName);
    }
}
