namespace Larkspire.WindowTests;

/// <summary>Tests that use Raylib inside the test process, one at a time: Raylib keeps global state.</summary>
[CollectionDefinition(KName)]
public sealed class RaylibCollection
{
    public const string KName = "Raylib in this process";
}
