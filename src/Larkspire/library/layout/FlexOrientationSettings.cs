namespace Larkspire.Library;

/// <summary>A flexible grid's settings for one orientation.</summary>
public sealed class FlexOrientationSettings
{
    public GridFlex.FlexBehaviour HeightBehaviour = GridFlex.FlexBehaviour.WidthControlsHeight;

    public int ItemsPerRow = 1;

    public float FixedHeight;
}
