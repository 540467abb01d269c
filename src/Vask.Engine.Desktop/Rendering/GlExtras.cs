using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// The few GL calls rlgl does not offer, reached through the function pointers raylib's loader
/// already filled in (so they work wherever raylib's window does).
/// </summary>
internal static unsafe class GlExtras
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const uint WrapS = 0x2802;
    private const uint WrapT = 0x2803;
    private const int ClampToEdge = 0x812F;

    private static IntPtr _library;
    private static bool _looked;
    private static IntPtr _texParameteriSlot;
    private static IntPtr _copyImageSlot;
    private static IntPtr _getStringSlot;
    private static IntPtr _flushSlot;
    private const uint RendererString = 0x1F01;

    /// <summary>
    /// Copies a rectangle of one texture into the same place of another of the same format; false
    /// when the GL in use cannot (before 4.3 without the copy-image extension).
    /// </summary>
    public static bool TryCopyTexels(uint from, uint to, int x, int y, int width, int height)
    {
        var copy = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)
            Function(ref _copyImageSlot, "glad_glCopyImageSubData");
        if (copy == null)
        {
            return false;
        }

        copy(from, Texture2D, 0, x, y, 0, to, Texture2D, 0, x, y, 0, width, height, 1);
        return true;
    }

    /// <summary>Makes a depth texture compare depths when sampled, with linear blending of the results.</summary>
    public static bool TryMakeShadowSampler(uint texture)
    {
        var set = (delegate* unmanaged<uint, uint, int, void>)Function(ref _texParameteriSlot, "glad_glTexParameteri");
        if (set == null)
        {
            return false;
        }

        Rlgl.EnableTexture(texture);
        set(Texture2D, TextureCompareMode, CompareRefToTexture);
        set(Texture2D, TextureCompareFunc, LessOrEqual);
        set(Texture2D, MinFilter, Linear);
        set(Texture2D, MagFilter, Linear);
        set(Texture2D, WrapS, ClampToEdge);
        set(Texture2D, WrapT, ClampToEdge);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Hands what was drawn so far to the GL to get on with; a software rasteriser starts on it while the next draws are set up.</summary>
    public static void Flush()
    {
        var flush = (delegate* unmanaged<void>)Function(ref _flushSlot, "glad_glFlush");
        if (flush != null)
        {
            flush();
        }
    }

    /// <summary>The name the GL gives its renderer (the graphics card, or a software rasteriser); empty when unknown.</summary>
    public static string RendererName()
    {
        var get = (delegate* unmanaged<uint, byte*>)Function(ref _getStringSlot, "glad_glGetString");
        var text = get == null ? null : get(RendererString);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    private static IntPtr Function(ref IntPtr slot, string slotName)
    {
        if (!_looked)
        {
            _looked = true;
            _ = NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _library);
        }

        if (slot == IntPtr.Zero && _library != IntPtr.Zero)
        {
            _ = NativeLibrary.TryGetExport(_library, slotName, out slot);
        }

        // The loader stores the function's address in this exported variable once the window is up.
        return slot == IntPtr.Zero ? IntPtr.Zero : *(IntPtr*)slot;
    }
}
