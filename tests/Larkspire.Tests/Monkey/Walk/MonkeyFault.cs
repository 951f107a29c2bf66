namespace Larkspire.Tests.Monkey;

public enum MonkeyFaultKind
{
    Exception,
    ErrorLogged,
    OverlayStayed,
    SceneLoadedTwice,
    ShelfLevelChanged,
    ShelfNeverSettled,
}

/// <summary>What went wrong, at which step of the walk.</summary>
public sealed record MonkeyFault(MonkeyFaultKind Kind, string Message)
{
    public override string ToString() => $"{Kind}: {Message}";
}
