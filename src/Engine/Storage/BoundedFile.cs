using System.Text;

namespace Splinerush.Engine.Storage;

/// <summary>A path that names something other than a regular file, or a file past the reader's cap: never read.</summary>
public sealed class UnusableFileException : IOException
{
    public UnusableFileException(string message) : base(message) { }
}

/// <summary>
/// Reads files that come from outside the game (the data folder, a configured path): only regular files are
/// opened (a FIFO or a device never blocks or floods the reader), and never more than a cap.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> when there is none, <see cref="UnusableFileException"/>
    /// when it is not a regular file or larger than <paramref name="maxBytes"/>, and other I/O and access errors as they come.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        var handle = Libc.OpenRegularForReading(path, out string error, out bool notFound);
        if (handle == null && error != null)
        {
            if (notFound) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (error == "not a regular file") throw new UnusableFileException($"'{path}' is not a regular file");
            if (error.Contains("denied", StringComparison.OrdinalIgnoreCase) || error.Contains("not permitted", StringComparison.OrdinalIgnoreCase))
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({error}).");
            throw new IOException($"'{path}' cannot be opened: {error}");
        }
        if (handle == null) handle = OpenPortably(path);
        using (handle)
        {
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) throw TooLarge(path, maxBytes);
            // The file may still grow while it is read: read to its end, never past the cap.
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
            }
            if (total > maxBytes) throw TooLarge(path, maxBytes);
            return total == buffer.Length ? buffer : buffer[..total];
        }
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped), under the same rules as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    static UnusableFileException TooLarge(string path, int maxBytes) => new($"'{path}' is larger than {maxBytes} bytes");

    // Where the C library calls are missing: the type check .NET offers, then an ordinary open.
    static Microsoft.Win32.SafeHandles.SafeFileHandle OpenPortably(string path)
    {
        if (Directory.Exists(path)) throw new UnusableFileException($"'{path}' is a folder");
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }
}
