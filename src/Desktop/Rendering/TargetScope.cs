using Raylib_cs;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// Switches drawing to a render texture and back to the window. Raylib's own texture mode keeps window
/// sizes of its own that drift when targets of other sizes are used in one frame, so the window's size
/// is given back explicitly here.
/// </summary>
public static class TargetScope
{
    public static void Begin(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        SetViewport(target.Texture.Width, target.Texture.Height);
    }

    public static void End(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        SetViewport(windowWidth, windowHeight);
    }

    private static void SetViewport(int w, int h)
    {
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
