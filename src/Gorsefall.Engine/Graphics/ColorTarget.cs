using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Render textures with colour only: what is drawn into them is flat 2D, and a depth buffer would cost as much memory
/// again.
/// </summary>
internal static class ColorTarget
{
    /// <summary>A complete colour-only render texture of the size, or one with id 0 when none can be made.</summary>
    public static unsafe RenderTexture2D Load(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        var id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        TextureWrites.Whole(id);
        Rlgl.FramebufferAttach(target.Id, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (id != 0 && Rlgl.FramebufferComplete(target.Id)) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }
}
