namespace Larkspire.Popups;

/// <summary>A popup that calls back when its subclass decides the user acted.</summary>
public class PopUpWithAction : PopUp
{
    public Action? m_Action;
}
