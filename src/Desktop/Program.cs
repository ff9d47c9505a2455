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
            options = HostOptions.Parse(args);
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
        var resources = new GpuResources();
        var lit = new LitRenderer(resources);
        var floor = TarnuChess.Desktop.Demo.DemoMeshes.Box("floor", new System.Numerics.Vector3(8, 0.2f, 8));
        var ball = TarnuChess.Desktop.Demo.DemoMeshes.Sphere("ball", 1f, 24, 32);
        var pawn = TarnuChess.Desktop.Demo.DemoMeshes.Lathe("pawn", [new(0.0f, 0f), new(0.6f, 0f), new(0.6f, 0.2f), new(0.35f, 0.4f), new(0.25f, 1.0f), new(0.4f, 1.2f), new(0.3f, 1.5f), new(0f, 1.55f)], 32);
        var items = new DrawItem[3];
        items[0] = new DrawItem { Mesh = floor, World = System.Numerics.Matrix4x4.CreateTranslation(0, -0.1f, 0), Color = new(0.5f, 0.35f, 0.2f, 1), Shininess = 16, SpecularColor = new(0.2f, 0.2f, 0.2f) };
        items[1] = new DrawItem { Mesh = ball, World = System.Numerics.Matrix4x4.CreateTranslation(-1.5f, 1f, 0), Color = new(0.8f, 0.1f, 0.1f, 1), Shininess = 64, SpecularColor = new(0.6f, 0.6f, 0.6f) };
        items[2] = new DrawItem { Mesh = pawn, World = System.Numerics.Matrix4x4.CreateTranslation(1.5f, 0, 0), Color = new(0.9f, 0.9f, 0.85f, 1), Shininess = 48, SpecularColor = new(0.5f, 0.5f, 0.5f) };
        var eye = new System.Numerics.Vector3(0, 5, 8);
        var view = new ViewSetup { View = System.Numerics.Matrix4x4.CreateLookAt(eye, System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY),
            Projection = System.Numerics.Matrix4x4.CreatePerspectiveFieldOfView(0.9f, 16f / 9f, 0.3f, 100f), Position = eye, Forward = System.Numerics.Vector3.Normalize(-eye) };
        var light = new Lighting { DirectionToLight = new(0.4f, 1f, 0.3f), LightColor = new(0.9f, 0.88f, 0.8f), Ambient = new(0.25f, 0.27f, 0.32f) };
        for (int f = 0; f < options.Frames || options.Frames == 0; f++)
        {
            if (Raylib.WindowShouldClose()) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 50, 60, 255));
            Raylib.ClearBackground(new Color(40, 50, 60, 255));
            lit.Draw(items, view, light);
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
            foreach (char c in "PLAY") x += painter.Glyph(c, x, 334, 26, Color.Black, bold: true);
            if (f == 0) Console.Error.WriteLine("atlas " + font.Texture.Width + "x" + font.Texture.Height);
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
