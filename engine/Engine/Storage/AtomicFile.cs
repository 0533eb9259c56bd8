using System.Text;

namespace Engine.Storage;

/// <summary>Whole-file writes that never leave a torn file: write a temporary file beside the target, force it to disk, then rename over it.</summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(false, true);

    public static void WriteAllText(string path, string text, IFileLayer? files = null)
    {
        files ??= DataFolder.Files;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        files.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        var bytes = Utf8NoBom.GetBytes(text); // a lone surrogate throws here, before any file is touched
        try
        {
            using (var stream = files.Create(tmp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(true);
                else stream.Flush();
            }
            files.Move(tmp, path, true);
        }
        catch
        {
            // A full disk leaves a partial temporary file; it must not hold on to the little space left.
            try { files.Delete(tmp); } catch (Exception e) when (DataFiles.IsFileError(e)) { }
            throw;
        }
    }

    /// <summary>The same write on a worker thread, data forced to disk before the rename like the synchronous one.</summary>
    public static Task WriteAllTextAsync(string path, string text, IFileLayer? files = null)
    {
        files ??= DataFolder.Files;
        return FileOperations.Run(() => WriteAllText(path, text, files));
    }
}
