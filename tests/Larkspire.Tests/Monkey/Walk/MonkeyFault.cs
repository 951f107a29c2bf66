namespace Larkspire.Tests.Monkey;

public enum MonkeyFaultKind
{
    Exception,
    ErrorLogged,
    OverlayStayed,
    SceneLoadedTwice,
    ShelfLevelChanged,
    ShelfNeverSettled,

    /// <summary>A step whose frames never ended; only whoever waits on the walk from another thread can see it.</summary>
    Hang,
}

/// <summary>What went wrong, at which step of the walk.</summary>
public sealed record MonkeyFault(MonkeyFaultKind Kind, string Message)
{
    public override string ToString() => $"{Kind}: {Message}";
}
