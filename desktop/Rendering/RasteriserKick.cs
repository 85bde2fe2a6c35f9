using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the rasteriser without waiting for it. A software rasteriser bins a frame
/// on this thread and only fills pixels, on threads of its own, once the frame is flushed: left to the swap, those
/// threads sit idle while this one merges, lights and hands over the whole frame, then this one waits while they
/// fill it. A flush in the middle lets them fill the first part while this thread prepares the rest. The window
/// library has no call for it, so the GL entry point is looked up here; where it cannot be found, nothing happens.
/// </summary>
public static unsafe class RasteriserKick
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>
    /// Starts the rasteriser on everything sent to GL so far. The window library's own batch is not sent first:
    /// sending it unbinds the current program, so the caller who wants it in does that before, where no program
    /// of its own is bound.
    /// </summary>
    public static void Now()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }

        return null;
    }
}
