using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// The player's data folder for this run: the file layer its stores go through, and whether saving is off
/// because the folder cannot be written.
/// </summary>
public static class DataFolder
{
    sealed class State
    {
        public IFileLayer Files = RealFileLayer.Instance;
        public string? ReadOnlyReason;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The file layer of the current run (the disk when no loop runs).</summary>
    public static IFileLayer Files => EngineLoop.HasCurrent ? Local.Value.Files : RealFileLayer.Instance;

    /// <summary>Why nothing is saved this run, or null while saving works.</summary>
    public static string? ReadOnlyReason => EngineLoop.HasCurrent ? Local.Value.ReadOnlyReason : null;

    public static bool SavingDisabled => ReadOnlyReason != null;

    public static void UseFiles(IFileLayer files) => Local.Value.Files = files;

    /// <summary>Stops every store from writing for the rest of the run; said once here, so the stores stay quiet.</summary>
    public static void DisableSaving(string reason)
    {
        var state = Local.Value;
        if (state.ReadOnlyReason != null) return;
        state.ReadOnlyReason = reason;
        EngineLog.Warning("Nothing will be saved this session: " + reason);
    }

    /// <summary>Checks that the folder can be made and written; returns what is wrong, or null.</summary>
    public static string? Check(string folder, IFileLayer? files = null)
    {
        files ??= Files;
        var probe = Path.Combine(folder, ".write-check");
        try
        {
            files.CreateDirectory(folder);
            AtomicFile.WriteAllText(probe, "ok", files);
            files.Delete(probe);
            return null;
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            return $"the data folder '{folder}' cannot be written: {e.Message.TrimEnd('.', ' ')}";
        }
    }
}
