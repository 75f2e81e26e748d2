using System.Runtime.InteropServices;
using System.Text;

namespace TileOrchard.Desktop;

/// <summary>
/// Keeps standard output for the automation answers alone. Managed writes are sent to stderr with
/// Console.SetOut; on Linux and macOS the process's file descriptor 1 is pointed at stderr as well, so
/// a native library (SDL, OpenAL, the GL driver) that prints cannot break a bot's line protocol either.
/// </summary>
internal static class StdoutGuard
{
    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int oldFd, int newFd);
    [DllImport("libc", EntryPoint = "write", SetLastError = true)] private static extern nint WriteNative(int fd, byte[] buffer, nint count);

    /// <summary>Returns a writer on the real standard output; everything else written to stdout goes to stderr from now on.</summary>
    public static TextWriter Take()
    {
        var managed = Console.Out;
        TextWriter result = managed;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                int saved = Dup(1);
                if (saved >= 0 && Dup2(2, 1) >= 0)
                {
                    var stream = new DescriptorStream(saved);
                    result = TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" });
                }
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        Console.SetOut(Console.Error);
        return result;
    }

    /// <summary>
    /// Plain write(2) on a descriptor. FileStream would use positional writes on a regular file, so answers
    /// redirected into a file shared with a shell (a log built with &gt;&gt;, a CI job's output) would overwrite
    /// what others wrote instead of following it.
    /// </summary>
    private sealed class DescriptorStream : Stream
    {
        private const int EINTR = 4;
        private readonly int _fd;
        private byte[] _chunk = Array.Empty<byte>();

        public DescriptorStream(int fd) { _fd = fd; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            while (count > 0)
            {
                if (_chunk.Length < count) _chunk = new byte[Math.Max(count, 256)];
                Buffer.BlockCopy(buffer, offset, _chunk, 0, count);
                nint n = WriteNative(_fd, _chunk, count);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == EINTR) continue;
                    throw new IOException($"standard output closed (errno {Marshal.GetLastPInvokeError()})");
                }
                offset += (int)n;
                count -= (int)n;
            }
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
