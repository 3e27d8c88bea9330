using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// A bare window of the game's size drawing one sprite, every frame, until closed. It prints the
// time from process start to its first drawn frame the way the game does, and with
// SORENDA_REPORT_FRAMES=1 its count of presented frames once a second, so the bench compares
// like with like.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: bare-window PICTURE.png");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 800, "Sorenda bare window");
Raylib.SetTargetFPS(60);
var texture = Raylib.LoadTexture(args[0]);
var reported = false;
var reportFrames = Environment.GetEnvironmentVariable("SORENDA_REPORT_FRAMES") == "1";
var presented = 0L;
var clock = Stopwatch.StartNew();
var nextReport = 1.0;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    var scale = MathF.Min(1280f / texture.Width, 800f / texture.Height) * 0.5f;
    Raylib.DrawTextureEx(texture, new Vector2(640 - (texture.Width * scale / 2), 400 - (texture.Height * scale / 2)), 0, scale, Color.White);
    Raylib.EndDrawing();
    presented++;
    if (reportFrames && clock.Elapsed.TotalSeconds >= nextReport)
    {
        nextReport += 1.0;
        Console.Error.WriteLine(FormattableString.Invariant($"frames-presented {presented}"));
    }

    if (!reported)
    {
        reported = true;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine(FormattableString.Invariant($"first-frame-ms {sinceStart.TotalMilliseconds:F0}"));
    }
}

Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
return 0;
