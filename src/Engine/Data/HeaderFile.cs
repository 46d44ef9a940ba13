using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Data;

/// <summary>
/// Opens a content file whose header alone is read (a picture's size, a sound's length). On Linux the
/// file is opened directly: .NET's own open also asks for the file's status and takes and drops an
/// advisory lock, calls that double the cost of the dozens of headers a level load reads. Elsewhere,
/// or when the direct open fails, null: the caller opens it the usual way, which reports the error.
/// </summary>
internal static partial class HeaderFile
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    public static SafeFileHandle? TryOpen(string fullPath)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var fd = Open(fullPath, ReadOnly | CloseOnExec);
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
