using Engine.Storage;

namespace TestSupport;

/// <summary>
/// The disk with faults put in, for tests: a read-only folder (which chmod cannot give a root user), a full
/// disk, or a slow one. Only paths under <see cref="Under"/> are affected when it is set.
/// </summary>
public sealed class FaultyFileLayer(IFileLayer? inner = null) : IFileLayer
{
    public enum Fault { None, ReadOnly, DiskFull }

    readonly IFileLayer _inner = inner ?? RealFileLayer.Instance;

    public Fault Mode { get; set; }
    public string? Under { get; set; }
    /// <summary>How long every open, create and move waits: a slow disk.</summary>
    public TimeSpan Delay { get; set; }
    /// <summary>Writes, copies, moves and folders refused so far (deletes are not counted).</summary>
    public int Refused { get; private set; }

    bool Hits(string path) => Mode != Fault.None && (Under == null || Path.GetFullPath(path).StartsWith(Path.GetFullPath(Under), StringComparison.Ordinal));

    Exception Refuse(string path, bool count = true)
    {
        if (count) Refused++;
        return Mode == Fault.ReadOnly
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : new IOException($"No space left on device : '{path}'");
    }

    readonly ManualResetEventSlim _released = new(true);

    /// <summary>Holds every open, create and move until <see cref="Release"/>: a disk that finishes when the test says.</summary>
    public void Hold() => _released.Reset();

    public void Release() => _released.Set();

    /// <summary>
    /// Releases the held disk from another thread once <paramref name="waiter"/> blocks (in a frame's wait for
    /// file work), so the work finishes while that frame waits for it.
    /// </summary>
    public void ReleaseOnceBlocked(Thread waiter) => new Thread(() =>
    {
        SpinWait.SpinUntil(() => (waiter.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10));
        Release();
    }) { IsBackground = true }.Start();

    void Wait()
    {
        _released.Wait();
        if (Delay > TimeSpan.Zero) Thread.Sleep(Delay);
    }

    public EntryKind KindOf(string path) => _inner.KindOf(path);

    public Stream OpenRead(string path)
    {
        Wait();
        return _inner.OpenRead(path);
    }

    public Stream Create(string path)
    {
        Wait();
        if (Hits(path) && Mode == Fault.ReadOnly) throw Refuse(path);
        // A full disk lets the file be made, then fails its writes; a file opened earlier fails once the disk fills.
        return new FullDiskStream(_inner.Create(path), this, path);
    }

    public void Move(string from, string to, bool overwrite)
    {
        Wait();
        if (Hits(to) && Mode == Fault.ReadOnly) throw Refuse(to);
        _inner.Move(from, to, overwrite);
    }

    public void Copy(string from, string to, bool overwrite)
    {
        if (Hits(to)) throw Refuse(to);
        _inner.Copy(from, to, overwrite);
    }

    public void Delete(string path)
    {
        if (Hits(path) && Mode == Fault.ReadOnly) throw Refuse(path, count: false);
        _inner.Delete(path);
    }

    public void CreateDirectory(string path)
    {
        if (Hits(path) && _inner.KindOf(path) != EntryKind.Folder) throw Refuse(path);
        _inner.CreateDirectory(path);
    }

    /// <summary>Writes through to the real file until the layer says the disk is full.</summary>
    sealed class FullDiskStream(Stream inner, FaultyFileLayer layer, string path) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (count > 0 && layer.Mode == Fault.DiskFull && layer.Hits(path)) throw layer.Refuse(path);
            inner.Write(buffer, offset, count);
        }
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
