/*
 * Gives a load's state; None is zero, so a default-valued status reads as still loading.
 */
namespace Larkspire.Engine.Assets;

public enum AsyncOperationStatus
{
    /// <summary>Still loading.</summary>
    None,
    Succeeded,
    Failed,
}
