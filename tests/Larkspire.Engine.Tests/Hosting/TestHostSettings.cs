using Larkspire.Engine.Hosting;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Hosting;

/// <summary>What a test host is told about its app: the shipped typeface, and a data folder of its own name.</summary>
internal static class TestHostSettings
{
    public static FontFiles Fonts { get; } =
        new(Path.Combine("assets", "fonts"), "Andika-Regular.ttf", "Andika-Bold.ttf", "Andika-Italic.ttf", "Andika-BoldItalic.ttf");

    public static HostSettings Default { get; } = new()
    {
        Title = "Engine test",
        DataFolder = new DataFolderNames("EngineTest", "ENGINE_TEST_DATA_DIR", "engine-test.log"),
        Fonts = Fonts,
    };
}
