/*
 * Runs the headless entry point on a data folder where a plain file sits at the profile path, and
 * checks the exit code, the message on the error stream and that the file keeps its content.
 */
using Game.App;

namespace App.Tests;

public class ProfileFolderRunTests
{
    [Fact]
    public void A_headless_run_whose_profile_folder_is_a_file_ends_at_once_as_for_a_folder_that_cannot_be_written()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-profile-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block even when an assert throws.
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        var err = new StringWriter();
        try
        {
            File.WriteAllText(Path.Combine(dataDir, "profile"), "not a folder");
            Console.SetError(err);
            Console.SetOut(new StringWriter());
            Assert.Equal(2, Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 60 }, dataDir, 1));
            Assert.Equal($"Roomfall: the data folder '{Path.Combine(dataDir, "profile")}' cannot be written: it is a file, not a folder", err.ToString().Trim());
            Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dataDir, "profile")));
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Directory.Delete(dataDir, true);
        }
    }
}
