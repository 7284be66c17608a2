using System.Runtime.InteropServices;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Rendering;

/// <summary>The GL calls rlgl does not offer: clearing depth alone (cameras drawn over others) and the depth range (world panels at one depth).</summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x100;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<double, double, void> _depthRange;
    private static bool _looked;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var fn)) _clear = (delegate* unmanaged<uint, void>)fn;
        if (NativeLibrary.TryGetExport(lib, "glDepthRange", out fn)) _depthRange = (delegate* unmanaged<double, double, void>)fn;
    }

    public static void ClearDepth()
    {
        Look();
        if (_clear != null) _clear(DepthBufferBit);
    }

    /// <summary>Maps every drawn depth into [near, far] of the window's depth; false when GL has no such call here.</summary>
    public static bool DepthRange(double near, double far)
    {
        Look();
        if (_depthRange == null) return false;
        _depthRange(near, far);
        return true;
    }
}
