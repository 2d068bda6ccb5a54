using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Copies a rectangle of pixels between render targets with glBlitFramebuffer: same place, same size, no
/// filtering. The software renderer does it as a plain memory copy when both sides have the same layout, where
/// a textured draw runs a shader for every pixel.
/// </summary>
internal static partial class FramebufferCopy
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;

    /// <summary>The colour buffer bit of the copy's mask.</summary>
    public const int Color = 0x4000;

    /// <summary>The depth buffer bit of the copy's mask.</summary>
    public const int Depth = 0x0100;

    /// <summary>
    /// Copies <paramref name="rect"/> of <paramref name="from"/> into the same pixels of <paramref name="to"/> (0:
    /// the window), the buffers in <paramref name="mask"/>; <paramref name="to"/> is left bound. Pending batched
    /// drawing is drawn first, and the scissor test is turned off (a scissored copy is a draw).
    /// </summary>
    public static void Copy(uint from, uint to, PixelRect rect, int mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        int x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
        BlitFramebuffer(rect.X, rect.Y, x1, y1, rect.X, rect.Y, x1, y1, mask);
        if (to == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(to);
        }
    }

    // raylib's own blit (its C# binding lacks the arguments); it passes the corners on to glBlitFramebuffer.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
