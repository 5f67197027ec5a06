using System.Runtime.InteropServices;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Hands the GL commands drawn so far to the driver without waiting for them, so that it renders (a
/// software rasteriser on its own threads, a graphics card) while this thread goes on. Raylib has no
/// call for it; glFlush is in every platform's base GL library. Without that library it does nothing.
/// </summary>
internal static unsafe class DriverFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var flush)
            ? (delegate* unmanaged<void>)flush
            : null;
    }
}
