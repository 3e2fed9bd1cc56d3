namespace GameTests;

/// <summary>The checkout the tests run from, for the tests that read the sources themselves.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TimesTables.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no TimesTables.slnx above {AppContext.BaseDirectory}");
    }
}
