namespace Game.Tests.Balance;

/// <summary>A copy of the shipped content for a test to break one file of, so each case starts from the real thing.</summary>
static class ContentCopy
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Copies the shipped files matching <paramref name="pattern"/> into <paramref name="folder"/>; returns the folder.</summary>
    public static string Make(string folder, string pattern = "*.json")
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, pattern, SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }

    /// <summary>Replaces <paramref name="find"/> (which must be there) in one file of a copy; returns the file's path.</summary>
    public static string Edit(string folder, string relativePath, string find, string replace)
    {
        var path = Path.Combine(folder, relativePath);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        return path;
    }
}
