using Larkspire.Engine.Core;

namespace Larkspire.Effects;

/// <summary>Applies fixed theme colours to a list of elements once, when it is created.</summary>
public sealed class UIColourSetup : Component
{
    public List<UIElementSpec> UIToColour = [];

    protected override void OnCreated()
    {
        foreach (var spec in UIToColour)
        {
            spec.ApplyColour();
        }
    }
}
