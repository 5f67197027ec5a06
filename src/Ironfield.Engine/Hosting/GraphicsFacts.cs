using System.Runtime.InteropServices;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// The GL driver's own names for the renderer and its version, for the log that a player sends in. Raylib
/// does not pass them on; glGetString is in every platform's base GL library. Asked on the window's thread.
/// </summary>
internal static unsafe class GraphicsFacts
{
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;

    public static string Describe()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            return "graphics: the GL library does not say";
        var get = (delegate* unmanaged<uint, byte*>)export;
        string Ask(uint name) => Marshal.PtrToStringUTF8((nint)get(name)) ?? "?";
        return $"graphics: {Ask(Renderer)}, OpenGL {Ask(Version)}";
    }
}
