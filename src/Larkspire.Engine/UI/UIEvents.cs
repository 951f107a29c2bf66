using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>How UI notices find their receivers: the nearest object upwards with a handler, every handler on it.</summary>
internal static class UIEvents
{
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Tells every enabled handler on the target; a handler may add or remove components as it runs.</summary>
    public static void Send<T>(GameObject target, Action<T> notice) where T : class
    {
        if (!target.IsAlive)
        {
            return;
        }

        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                Component.Guard(() => notice(handler));
            }
        }
    }

    public static bool IsWithin(GameObject? hit, GameObject ancestor)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
