namespace Larkspire.ContentTool;

/// <summary>Finds the repository the tool runs in, for its default font and cache folders.</summary>
internal static class RepositoryRoot
{
    private const string Marker = "Larkspire.slnx";

    public static string? Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, Marker)))
                {
                    return folder.FullName;
                }
            }
        }

        return null;
    }
}
