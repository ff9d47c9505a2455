using Raylib_cs;
using TarnuChess.Desktop.Host;
using TarnuChess.Desktop.Rendering;

namespace TarnuChess.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("veldra: " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Veldra");
        var font = FontAtlas.Load();
        var painter = new CanvasPainter(font);
        var pacer = new FramePacer(60);
        for (int f = 0; f < options.Frames || options.Frames == 0; f++)
        {
            if (Raylib.WindowShouldClose()) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 50, 60, 255));
            painter.Begin();
            painter.RoundedRect(100, 100, 500, 300, 24, new Color(20, 20, 30, 200));
            painter.RoundedRect(130, 320, 200, 56, 28, new Color(230, 160, 40, 255));
            float x = 130;
            foreach (char c in "VELDRA – 3D CHESS  v1.35") x += painter.Glyph(c, x, 120, 40, Color.White);
            x = 130;
            foreach (char c in "Play the computer at four strengths: Easy, Normal.") x += painter.Glyph(c, x, 180, 18, new Color(200, 220, 255, 255));
            x = 130;
            foreach (char c in "Small text 12px – readable?") x += painter.Glyph(c, x, 220, 12, Color.White);
            x = 130;
            foreach (char c in "PLAY") x += painter.Glyph(c, x, 334, 26, Color.Black);
            painter.End();
            if (f == options.Frames - 1 && options.ScreenshotPath is not null) Screenshot.SaveBackBuffer(options.ScreenshotPath);
            Raylib.EndDrawing();
            pacer.WaitForNextFrame();
        }
        painter.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
