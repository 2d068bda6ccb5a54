using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Crease.Engine.Files;

/// <summary>
/// Reads files that may have been replaced by anything: only a regular file is read, and only up to a size
/// fitting its kind. A named pipe, /dev/zero behind a link, a directory or a sparse file of gigabytes is refused
/// at once with a <see cref="FileRefusedException"/>, never waited on nor read into memory.
/// </summary>
/// <remarks>
/// On Linux the file is opened without waiting (a pipe would otherwise hold the open until a writer comes) and
/// its type and size are taken from the open file itself, so nothing can be swapped in between. Elsewhere the
/// type is asked of the path first.
/// </remarks>
public static partial class RegularFile
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;

    private static bool _noStatx;

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    /// <exception cref="IOException">The path cannot be looked at (a folder on the way is not readable).</exception>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (TryStatx(AT_FDCWD, path, 0, out FileKind kind, out _, out int errno))
        {
            return kind;
        }

        if (errno is ENOENT or ENOTDIR)
        {
            return FileKind.Missing;
        }

        if (errno != 0)
        {
            throw Failure(errno, path);
        }

        // Without statx: what .NET can tell (a pipe looks like a file here).
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Throws unless <paramref name="path"/> is missing or a regular file: for files handed to other readers and
    /// writers (a database, a log) that would wait on a pipe or write into a device.
    /// </summary>
    /// <exception cref="FileRefusedException">Something other than a regular file is there.</exception>
    public static void EnsureRegularOrMissing(string path)
    {
        FileKind kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw NotRegular(kind);
        }
    }

    /// <summary>The bytes of <paramref name="path"/>, a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The most a file of this kind can hold.</param>
    /// <exception cref="FileRefusedException">The file is not a regular file or is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">Reading failed.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using SafeFileHandle handle = OpenChecked(path, maxBytes, out long length);

        // The size seen at open is a hint: the file may grow or shrink while it is read, and never past the cap.
        byte[] buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw TooLarge(maxBytes, total);
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(buffer.Length * 2L, 4096)));
            }

            int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        if (total > maxBytes)
        {
            throw TooLarge(maxBytes, total);
        }

        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The text of <paramref name="path"/> (UTF-8, a byte-order mark skipped), read as <see cref="ReadAllBytes"/> reads.</summary>
    /// <exception cref="FileRefusedException">The file is not a regular file or is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        return Encoding.UTF8.GetString(text);
    }

    /// <summary>How a size reads in a refusal: "64 MiB", "4 KiB", "100 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 20 when bytes % (1L << 20) == 0 => (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MiB",
        >= 1L << 10 when bytes % (1L << 10) == 0 => (bytes >> 10).ToString(CultureInfo.InvariantCulture) + " KiB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
    };

    /// <summary>The refusal of something that is not a regular file.</summary>
    public static FileRefusedException NotRegular(FileKind kind) => new("not a regular file but " + Describe(kind));

    private static FileRefusedException TooLarge(long maxBytes, long seen) =>
        new("larger than the " + Size(maxBytes) + " a file of its kind may have (" + seen.ToString(CultureInfo.InvariantCulture) + " bytes or more)");

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "nothing",
        _ => "something else",
    };

    private static SafeFileHandle OpenChecked(string path, long maxBytes, out long length)
    {
        if (OperatingSystem.IsLinux() && !Volatile.Read(ref _noStatx))
        {
            int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
            if (fd < 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), path);
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                if (TryStatx(fd, "", AT_EMPTY_PATH, out FileKind kind, out length, out int errno))
                {
                    Check(kind, length, maxBytes);
                    return handle;
                }

                if (errno != 0)
                {
                    throw Failure(errno, path);
                }
            }
            catch
            {
                handle.Dispose();
                throw;
            }

            handle.Dispose();
        }

        FileKind found = KindOf(path);
        if (found == FileKind.Missing)
        {
            throw new FileNotFoundException("Could not find file '" + path + "'.", path);
        }

        length = found == FileKind.Regular ? new FileInfo(path).Length : 0;
        Check(found, length, maxBytes);
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static void Check(FileKind kind, long length, long maxBytes)
    {
        if (kind != FileKind.Regular)
        {
            throw NotRegular(kind);
        }

        if (length > maxBytes)
        {
            throw TooLarge(maxBytes, length);
        }
    }

    // statx on a path or (with AT_EMPTY_PATH) an open descriptor. False with errno 0 where statx is not there.
    private static unsafe bool TryStatx(int directory, string path, int flags, out FileKind kind, out long size, out int errno)
    {
        kind = FileKind.Missing;
        size = 0;
        errno = 0;
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _noStatx))
        {
            return false;
        }

        byte* buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(directory, path, flags, STATX_TYPE | STATX_SIZE, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            Volatile.Write(ref _noStatx, true);
            return false;
        }

        if (result != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return false;
        }

        // struct statx is the same on every Linux architecture: stx_mode at 28, stx_size at 40.
        int mode = *(ushort*)(buffer + 28) & 0xF000;
        size = (long)*(ulong*)(buffer + 40);
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return true;
    }

    private static Exception Failure(int errno, string path) => errno switch
    {
        ENOENT or ENOTDIR => new FileNotFoundException("Could not find file '" + path + "'.", path),
        EACCES => new UnauthorizedAccessException("Access to the path '" + path + "' is denied."),
        _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);
}
