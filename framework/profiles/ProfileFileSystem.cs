using System.Text;
using Engine.Storage;

namespace Vellum.Profiles;

/// <summary>The few file operations the profile store needs; tests put faults in here.</summary>
public interface IProfileFileSystem
{
    bool FileExists(string path);
    Task<string> ReadAllTextAsync(string path);
    /// <summary>Replaces the file as a whole: a crash mid-write leaves the old file, never a torn one.</summary>
    Task WriteAllTextAsync(string path, string text);
    void CreateDirectory(string path);
    void CopyFile(string sourcePath, string destinationPath);
}

public sealed class ProfileFileSystem : IProfileFileSystem
{
    public static readonly ProfileFileSystem Default = new();

    public bool FileExists(string path) => File.Exists(path);
    public Task<string> ReadAllTextAsync(string path) => File.ReadAllTextAsync(path, Encoding.UTF8);
    public Task WriteAllTextAsync(string path, string text) => AtomicFile.WriteAllTextAsync(path, text);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public void CopyFile(string sourcePath, string destinationPath) => File.Copy(sourcePath, destinationPath, false);
}
