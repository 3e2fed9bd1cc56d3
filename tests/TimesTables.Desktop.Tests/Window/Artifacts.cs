namespace DesktopTests.Window;

/// <summary>Where window tests keep what a person may want to look at afterwards (screenshots).</summary>
public static class Artifacts
{
    /// <summary>ARTIFACTS_DIR when set, else TestResults/artifacts beside the test assembly.</summary>
    public static string Folder
    {
        get
        {
            string folder = Environment.GetEnvironmentVariable("ARTIFACTS_DIR") is { Length: > 0 } set
                ? set
                : Path.Combine(AppContext.BaseDirectory, "TestResults", "artifacts");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public static string PathFor(string fileName)
    {
        foreach (char bad in Path.GetInvalidFileNameChars())
        {
            fileName = fileName.Replace(bad, '_');
        }

        return Path.Combine(Folder, fileName);
    }
}
