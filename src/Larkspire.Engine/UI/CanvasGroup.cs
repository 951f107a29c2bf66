namespace Larkspire.Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha multiplier (fades), whether its controls accept input, and whether
/// it catches the pointer at all. Groups nest: alphas multiply, and any group that says no wins.
/// </summary>
public sealed class CanvasGroup : Core.Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
