using Gorsefall.Engine.Graphics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// What the X server shows of the game's window, read back from the screen itself: a screenshot reads the window's
/// back buffer, which holds a frame whether or not it reached the screen.
/// </summary>
internal static unsafe class ScreenGrab
{
    const string LibX11 = "libX11.so.6";
    const int ZPixmap = 2;

    /// <summary>The window's pixels as shown, once the server has done all the game asked of it so far.</summary>
    public static DrawnFrame Window(string name)
    {
        // A round trip on each of the game's connections: the server has shown all it was sent before this.
        Renderer.WaitUntilShown();
        var gameDisplay = glXGetCurrentDisplay();
        Assert.NotEqual(0, gameDisplay);
        XSync(gameDisplay, 0);
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            var at = Raylib.GetWindowPosition();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            // Reading past the screen's edge is an X error, which ends the process.
            int screenWidth = XDisplayWidth(display, XDefaultScreen(display)), screenHeight = XDisplayHeight(display, XDefaultScreen(display));
            Assert.True(at.X >= 0 && at.Y >= 0 && at.X + width <= screenWidth && at.Y + height <= screenHeight,
                $"the window ({width}x{height} at {at.X},{at.Y}) reaches past the {screenWidth}x{screenHeight} screen");
            var image = (XImageHead*)XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, (uint)width, (uint)height, ~0ul, ZPixmap);
            Assert.True(image != null, "the screen could not be read");
            try
            {
                Assert.Equal(32, image->BitsPerPixel);
                var pixels = new RColor[width * height];
                for (int y = 0; y < height; y++)
                {
                    var row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (int x = 0; x < width; x++)
                    {
                        var p = row[x];
                        pixels[y * width + x] = new RColor((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                    }
                }
                return DrawnFrame.FromPixels(name, width, height, pixels);
            }
            finally
            {
                image->Funcs.DestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>XImage up to its function table (24-bit visuals: one 32-bit word a pixel, red in bits 16-23).</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XImageHead
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
        public nint ObData;
        public ImageFuncs Funcs;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ImageFuncs
    {
        public nint CreateImage;
        public delegate* unmanaged<XImageHead*, int> DestroyImage;
    }

    [DllImport(LibX11)] static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] static extern int XSync(nint display, int discard);
    [DllImport(LibX11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] static extern int XDefaultScreen(nint display);
    [DllImport(LibX11)] static extern int XDisplayWidth(nint display, int screen);
    [DllImport(LibX11)] static extern int XDisplayHeight(nint display, int screen);
    [DllImport(LibX11)] static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libGLX.so.0")] static extern nint glXGetCurrentDisplay();
}
