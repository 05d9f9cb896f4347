namespace Quillmere.Tests.Storage;

/// <summary>
/// A disk with a set number of free bytes. Files opened through <see cref="Open"/> write until it is full, then the
/// write that ran out fails part-way, as a real full disk does; truncating a file gives the space back.
/// </summary>
public sealed class FullDisk
{
    public long Free;
    public int FailedWrites;

    public FullDisk(long free) { Free = free; }

    public Stream Open(string path) =>
        new DiskStream(this, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));

    private sealed class DiskStream(FullDisk disk, FileStream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value)
        {
            disk.Free += inner.Length - value;
            inner.SetLength(value);
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = (int)Math.Clamp(disk.Free, 0, count);
            inner.Write(buffer, offset, fits);
            disk.Free -= fits;
            if (fits < count)
            {
                disk.FailedWrites++;
                throw new IOException("No space left on device");
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
