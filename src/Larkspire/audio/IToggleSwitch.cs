using Larkspire.Engine.UI;

namespace Larkspire.Audio;

/// <summary>A tappable on/off control that tells its listeners when it is flipped and when it is put back to its default.</summary>
public interface IToggleSwitch : IPointerClickHandler
{
    event Action<bool>? toggleStateChanged;

    event Action<bool>? toggleStateResetToDefault;
}
