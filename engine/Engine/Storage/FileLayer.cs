using System.Globalization;
using System.Text;
using Engine.Hosting;

namespace Engine.Storage;

/// <summary>What a path names, as far as reading it safely goes.</summary>
public enum EntryKind
{
    Missing,
    /// <summary>A file with something in it: safe to open and read.</summary>
    File,
    /// <summary>An empty file, or a pipe or device (they look the same from here): never opened, it could block.</summary>
    EmptyOrSpecial,
    Folder,
}

/// <summary>
/// The file operations the data folder's stores use. The real one is the disk; tests put a full disk, a
/// read-only folder or a slow disk in its place.
/// </summary>
public interface IFileLayer
{
    EntryKind KindOf(string path);
    Stream OpenRead(string path);
    /// <summary>Creates or truncates a file for writing.</summary>
    Stream Create(string path);
    void Move(string from, string to, bool overwrite);
    void Copy(string from, string to, bool overwrite);
    void Delete(string path);
    void CreateDirectory(string path);
}

public sealed class RealFileLayer : IFileLayer
{
    public static readonly RealFileLayer Instance = new();

    public EntryKind KindOf(string path)
    {
        if (Directory.Exists(path)) return EntryKind.Folder;
        if (!File.Exists(path)) return EntryKind.Missing;
        // Pipes and devices report no length; opening a pipe would wait for a writer for ever.
        try { return new FileInfo(path).Length > 0 ? EntryKind.File : EntryKind.EmptyOrSpecial; }
        catch (IOException) { return EntryKind.EmptyOrSpecial; }
    }

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Move(string from, string to, bool overwrite)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite);
    }

    public void Copy(string from, string to, bool overwrite) => File.Copy(from, to, overwrite);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}

/// <summary>Reading and keeping the player's files: size limits, no blocking on pipes, broken files set aside.</summary>
public static class DataFiles
{
    static readonly UTF8Encoding StrictUtf8 = new(false, true);
    static readonly UTF8Encoding LenientUtf8 = new(false, false);

    /// <summary>The errors a read or write of the data folder can end in; anything else is a fault of the game.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException;

    /// <summary>
    /// Reads a whole text file. Throws <see cref="InvalidDataException"/> naming what is wrong when the path is
    /// not a readable file or is over <paramref name="maxBytes"/>. A leading byte-order mark is dropped; bytes
    /// that are not UTF-8 become replacement characters and set <paramref name="repaired"/>.
    /// </summary>
    public static string ReadText(string path, long maxBytes, IFileLayer files, out bool repaired)
    {
        repaired = false;
        switch (files.KindOf(path))
        {
            case EntryKind.Missing: throw new FileNotFoundException("the file does not exist", path);
            case EntryKind.Folder: throw new InvalidDataException("it is a folder, not a file");
            case EntryKind.EmptyOrSpecial: throw new InvalidDataException("it is empty or not a regular file");
        }
        byte[] bytes;
        using (var stream = files.OpenRead(path))
        {
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "it is larger than {0} KiB", maxBytes / 1024));
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
        }
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException)
        {
            repaired = true;
            return LenientUtf8.GetString(bytes, start, bytes.Length - start);
        }
    }

    /// <summary>Reads on a worker thread; the caller's continuation comes back through the main-thread context.</summary>
    public static Task<string> ReadTextAsync(string path, long maxBytes, IFileLayer files) =>
        FileOperations.Run(() => ReadText(path, maxBytes, files, out _));

    /// <summary>
    /// Sets a file the game could not read aside as <c>NAME.broken-STAMP</c> (a free name), before anything
    /// replaces it: a file is copied, an empty file, pipe, device or folder is moved. Returns the new path.
    /// </summary>
    public static string KeepAside(string path, IFileLayer files)
    {
        var stamp = Time.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = path + ".broken-" + stamp;
        for (int i = 2; files.KindOf(kept) != EntryKind.Missing; i++) kept = path + ".broken-" + stamp + "-" + i;
        if (files.KindOf(path) == EntryKind.File) files.Copy(path, kept, false);
        else files.Move(path, kept, false);
        return kept;
    }

    /// <summary>True when the text holds a lone half of a surrogate pair, which no UTF-8 file can hold.</summary>
    public static bool HasUnpairedSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
                return true;
            }
            if (char.IsLowSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The text with every lone surrogate replaced by U+FFFD.</summary>
    public static string RepairSurrogates(string text)
    {
        if (!HasUnpairedSurrogate(text)) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }
}

/// <summary>
/// Runs file work on a worker thread. Under a main-thread context the result is handed over through it (never
/// earlier, however fast the disk), and the work is counted there until then, so a headless host can wait for
/// it and every run sees the result at the same frame.
/// </summary>
public static class FileOperations
{
    public static Task<T> Run<T>(Func<T> work)
    {
        var context = SynchronizationContext.Current as MainThreadContext;
        context?.BeginOperation();
        var done = new TaskCompletionSource<T>();
        ThreadPool.UnsafeQueueUserWorkItem(static s =>
        {
            var (work, done, context) = ((Func<T>, TaskCompletionSource<T>, MainThreadContext?))s!;
            Exception? error = null;
            T result = default!;
            try { result = work(); }
            catch (Exception e) { error = e; }
            if (context == null)
            {
                if (error != null) done.SetException(error);
                else done.SetResult(result);
                return;
            }
            context.Post(static r =>
            {
                var (done, result, error) = ((TaskCompletionSource<T>, T, Exception?))r!;
                if (error != null) done.SetException(error);
                else done.SetResult(result);
            }, (done, result, error));
            context.EndOperation();
        }, (work, done, context));
        return done.Task;
    }

    public static Task Run(Action work) => Run<bool>(() => { work(); return true; });
}
