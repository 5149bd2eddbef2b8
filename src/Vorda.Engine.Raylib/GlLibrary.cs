using System.Runtime.InteropServices;

namespace Vorda.Engine.Raylib;

/// <summary>The system's GL library, for the few calls the drawing library does not expose.</summary>
internal static class GlLibrary
{
    /// <summary>The address of <paramref name="function"/>, or zero where the library or the function cannot be found.</summary>
    public static nint Export(string function)
    {
        // The library the window's context came from, for what it exports itself: the clear, texture
        // parameters, the GLX window calls.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var address))
                return address;
        }
        return 0;
    }
}
