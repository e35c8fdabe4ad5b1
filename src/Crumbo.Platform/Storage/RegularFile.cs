using System.Runtime.InteropServices;

namespace Crumbo.Platform.Storage;

/// <summary>What a path names, as far as reading it whole is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>Something else the system knows and we do not read.</summary>
    Other,
    /// <summary>The system could not be asked; the path exists.</summary>
    Unknown,
}

/// <summary>
/// A path that exists but cannot be read as a file: it is a named pipe, a device, a socket or a directory
/// (so reading it would wait for ever or never end), or it is larger than any file of its kind can be.
/// Nothing was read from it.
/// </summary>
public sealed class UnusableFileException : IOException
{
    public UnusableFileException(string path, string reason)
        : base(reason)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    /// <summary>What is wrong, as a clause: "it is a named pipe, not a regular file".</summary>
    public string Reason { get; }
}

/// <summary>
/// Reads the player's files whole, and only when they are files: a named pipe or a link to an endless
/// device put where the levels file or the preferences file belongs must not hang the start or fill the
/// memory. The path (links followed) must name a regular file no larger than the caller's limit; the
/// limit also holds while reading, should the file grow meanwhile.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole content of the file at <paramref name="path"/>, or null when nothing is there.
    /// </summary>
    /// <exception cref="UnusableFileException">The path names something other than a regular file, or a file over <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? TryReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var kind = KindOf(path);
        switch (kind)
        {
            case FileKind.Missing:
                return null;
            case FileKind.Regular:
            case FileKind.Unknown:
                break;
            default:
                throw new UnusableFileException(path, "it is " + Describe(kind) + ", not a regular file");
        }

        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes) throw TooLarge(path, length, maxBytes);
            var content = new byte[length];
            var filled = Fill(handle, content, 0);
            if (filled < content.Length) return content[..filled];
            // A file that grew after its length was taken is read on, within the limit.
            Span<byte> probe = stackalloc byte[1];
            if (RandomAccess.Read(handle, probe, length) == 0) return content;
            return ReadGrowing(handle, path, content, maxBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>What <paramref name="path"/> names, following links.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var mode = UnixFileType.Of(path, out var missing);
            if (missing) return FileKind.Missing;
            if (mode is { } m) return FromUnixMode(m);
        }
        return KindFromAttributes(path);
    }

    private static FileKind FromUnixMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.NamedPipe,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    /// <summary>Where the system cannot be asked for the file type (Windows): what the attributes tell.</summary>
    private static FileKind KindFromAttributes(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if ((info.Attributes & FileAttributes.ReparsePoint) != 0)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null) return FileKind.Unknown;
                info = target;
            }
            if (!info.Exists)
            {
                return Directory.Exists(info.FullName) ? FileKind.Directory : FileKind.Missing;
            }
            var attributes = info.Attributes;
            if ((attributes & FileAttributes.Directory) != 0) return FileKind.Directory;
            if ((attributes & FileAttributes.Device) != 0) return FileKind.CharacterDevice;
            return OperatingSystem.IsWindows() ? FileKind.Regular : FileKind.Unknown;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    private static UnusableFileException TooLarge(string path, long length, long maxBytes) =>
        new(path, $"it is {length} bytes long, more than the {maxBytes} bytes such a file can be");

    private static int Fill(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] buffer, int from)
    {
        var filled = from;
        while (filled < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        return filled;
    }

    private static byte[] ReadGrowing(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string path, byte[] start, long maxBytes)
    {
        var buffer = start;
        var filled = start.Length;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, buffer.Length, maxBytes);
                var grown = (int)Math.Min(Math.Max(4096L, (long)buffer.Length * 2), maxBytes + 1);
                Array.Resize(ref buffer, grown);
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
            if (filled > maxBytes) throw TooLarge(path, filled, maxBytes);
        }
        return buffer[..filled];
    }

    /// <summary>
    /// The file type bits of a path, asked of the C library (links followed): statx on Linux, whose record
    /// is laid out alike on every architecture, and stat on macOS. Null when the library cannot
    /// be asked (the caller then goes by what it can see).
    /// </summary>
    private static class UnixFileType
    {
        private const int AtCurrentDirectory = -100;
        private const uint StatxType = 0x1;
        private const int StatxModeOffset = 28;
        private const int DarwinModeOffset = 4;
        private const int NoEntry = 2; // ENOENT
        private const int NotADirectory = 20; // ENOTDIR (a file where a folder of the path should be)

        private static bool _unavailable;

        public static int? Of(string path, out bool missing)
        {
            missing = false;
            if (_unavailable) return null;
            var record = new byte[512];
            int result;
            int offset;
            try
            {
                if (OperatingSystem.IsLinux())
                {
                    result = Statx(AtCurrentDirectory, path, 0, StatxType, record);
                    offset = StatxModeOffset;
                }
                else
                {
                    // x64 keeps the old record under "stat"; the record with 64-bit inode numbers has its own name.
                    result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? DarwinStat64(path, record) : DarwinStat(path, record);
                    offset = DarwinModeOffset;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return null;
            }
            if (result != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is NoEntry or NotADirectory)
                {
                    missing = true;
                    return null;
                }
                return null;
            }
            return BitConverter.ToUInt16(record, offset);
        }

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

        [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
        private static extern int DarwinStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);

        [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
        private static extern int DarwinStat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);
    }
}
