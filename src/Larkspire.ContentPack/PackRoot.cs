namespace Larkspire.ContentPack;

/// <summary>A pack folder whose real place on disk has been worked out, so names in it can be checked against it.</summary>
public sealed class PackRoot
{
    internal PackRoot(string folder, string realPath)
    {
        Folder = folder;
        RealPath = realPath;
    }

    /// <summary>The full path of the folder as it was given.</summary>
    public string Folder { get; }

    /// <summary>The folder with every link on its way followed.</summary>
    public string RealPath { get; }
}
