using System.Diagnostics;
using Raylib_cs;

// One window, one cleared frame presented, then out: prints how long after the process's start that frame was shown.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
using var self = Process.GetCurrentProcess();
Console.WriteLine($"first frame presented {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after start");
Raylib.CloseWindow();
