using System.Text;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Profiles;

namespace Larkspire.Fuzz;

/// <summary>Every parser of input that comes from outside the app: files on disk, packs and scripts.</summary>
public static class FuzzTargets
{
    private const string KParentName = "kim";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly Lazy<string> PackFolder = new(MakePackFolder);

    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("profile", "none: unreadable files are logged and skipped", Profile),
        new("book-record", "InvalidDataException", BookRecord),
        new("repository-settings", "none: problems are reported in the result", RepositorySettings),
        new("catalogue", "none: problems are reported, a refused pack adds nothing", Catalogue),
        new("picture", "InvalidDataException", Picture),
        new("audio-clip", "InvalidDataException", AudioClipFile),
        new("automation-script", "none: the first unreadable line is the result", AutomationScriptFile),
    ];

    public static FuzzTarget? Named(string name) => All.FirstOrDefault(t => t.Name == name);

    /// <summary>Reads the bytes as a parent's and as a child's profile file, then writes each back.</summary>
    private static void Profile(byte[] input)
    {
        QuietWorld.Use();
        var storage = new ProfileStorage("data", TimeProvider.System, new MemoryProfileFiles(input, "child.json"));
        if (ProfileDataHandler.FindParentProfile(storage, KParentName) is { } parent)
        {
            ProfileDataHandler.SaveParentProfile(storage, parent);
        }

        foreach (var child in ProfileDataHandler.FindChildProfile(storage, KParentName))
        {
            ProfileDataHandler.SaveChildProfile(storage, child);
        }
    }

    /// <summary>Decodes the bytes as the asset loader does a text file, then reads them as a book record.</summary>
    private static void BookRecord(byte[] input)
    {
        QuietWorld.Use();
        try
        {
            BookAssetReaders.ReadBook(new TextAsset("book", PackText(input), input), new MainThreadQueue());
        }
        catch (InvalidDataException)
        {
        }
    }

    private static void RepositorySettings(byte[] input)
    {
        QuietWorld.Use();
        try
        {
            PackReader.ReadBookRepository(PackText(input));
        }
        catch (InvalidDataException)
        {
        }
    }

    /// <summary>Reads the bytes as a pack's catalogue file, from a pack folder as the app does, and as bare bytes.</summary>
    private static void Catalogue(byte[] input)
    {
        QuietWorld.Use();
        var folder = PackFolder.Value;
        File.WriteAllBytes(Path.Combine(folder, PackFormat.CatalogueFileName), input);
        AssetCatalogue.Read(ContentPackFormat.Instance, [folder]);
        PackReader.ParseCatalogue(input);
    }

    /// <summary>A folder for the catalogue under test, removed when the process ends (a fuzzer restarts it often).</summary>
    private static string MakePackFolder()
    {
        var folder = Directory.CreateTempSubdirectory("fuzz-pack-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }

    private static void Picture(byte[] input)
    {
        try
        {
            DecodedPicture.Decode(input);
        }
        catch (InvalidDataException)
        {
        }
    }

    private static void AudioClipFile(byte[] input)
    {
        try
        {
            AudioClipReader.Read("clip", input, null);
        }
        catch (InvalidDataException)
        {
        }
    }

    /// <summary>Reads the bytes as a script file is read: text split into lines.</summary>
    private static void AutomationScriptFile(byte[] input)
    {
        using var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        AutomationScript.Parse(lines);
    }

    /// <summary>The asset loader's reading of a text file: strict UTF-8, a leading byte-order mark dropped.</summary>
    private static string PackText(byte[] input)
    {
        try
        {
            return StrictUtf8.GetString(input.AsSpan().StartsWith("\uFEFF"u8) ? input.AsSpan(3) : input);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text");
        }
    }
}
