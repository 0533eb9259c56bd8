using Engine.Storage;

namespace Vellum.Profiles;

/// <summary>The few file operations the profile store needs; tests put faults in here.</summary>
public interface IProfileFileSystem
{
    /// <summary>True when anything is at the path: a file, but also a folder or a pipe where the file should be.</summary>
    bool FileExists(string path);
    /// <summary>The whole text; throws naming what is wrong when the path holds no readable profile text.</summary>
    Task<string> ReadAllTextAsync(string path);
    /// <summary>Replaces the file as a whole: a crash mid-write leaves the old file, never a torn one.</summary>
    Task WriteAllTextAsync(string path, string text);
    void CreateDirectory(string path);
    /// <summary>Sets what is at the path aside under a new, free name (a copy of a file; anything else is moved) and returns that name.</summary>
    string KeepAside(string path);
    /// <summary>True when a folder stands where a file should be.</summary>
    bool IsFolder(string path) => DataFolder.Files.KindOf(path) == EntryKind.Folder;
}

/// <summary>The data folder's files, through the run's file layer.</summary>
public sealed class ProfileFileSystem : IProfileFileSystem
{
    /// <summary>A profile is a few hundred kilobytes at most; a file far bigger is not one.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    public static readonly ProfileFileSystem Default = new();

    public bool FileExists(string path) => DataFolder.Files.KindOf(path) != EntryKind.Missing;

    public Task<string> ReadAllTextAsync(string path)
    {
        var files = DataFolder.Files;
        return FileOperations.Run(() =>
        {
            var text = DataFiles.ReadText(path, MaxFileBytes, files, out var repaired);
            // The game writes only UTF-8: other bytes mean the file was damaged.
            if (repaired) throw new InvalidDataException("it is not UTF-8 text");
            return text;
        });
    }

    public Task WriteAllTextAsync(string path, string text) => AtomicFile.WriteAllTextAsync(path, text, DataFolder.Files);
    public void CreateDirectory(string path) => DataFolder.Files.CreateDirectory(path);
    public string KeepAside(string path) => DataFiles.KeepAside(path, DataFolder.Files);
    public bool IsFolder(string path) => DataFolder.Files.KindOf(path) == EntryKind.Folder;
}
