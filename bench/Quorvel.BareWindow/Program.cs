using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor the whole-process harness measures the game against: the least a Raylib-cs program does to show a
// window, one clear a frame at 30 frames a second. It prints the same "First frame" line as the game.
int width = 1280, height = 720, frames = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size" when i + 1 < args.Length:
            var parts = args[++i].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Quorvel.BareWindow [--size WxH] [--frames N]");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare window");
Raylib.SetTargetFPS(30);
var started = Process.GetCurrentProcess().StartTime;
// a terminating signal ends the loop as a closed window does
bool stop = false;
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
for (int frame = 1; !stop && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(26, 34, 51, 255));
    Raylib.EndDrawing();
    if (frame == 1) Console.WriteLine("First frame: " + (int)(DateTime.Now - started).TotalMilliseconds + " ms after the process started");
    if (frame == frames) break;
}
Raylib.CloseWindow();
return 0;
