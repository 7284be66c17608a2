using System.Runtime.InteropServices;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Rendering;

/// <summary>The one GL call rlgl does not offer: clearing depth alone, for cameras drawn over others.</summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    public static void ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            var name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                _clear = (delegate* unmanaged<uint, void>)fn;
        }
        if (_clear != null) _clear(DepthBufferBit);
    }
}
