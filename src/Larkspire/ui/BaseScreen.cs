using Larkspire.Engine.Core;

namespace Larkspire.UI;

/// <summary>One screen inside a container of several (a wizard's slides): shown and hidden by the container.</summary>
public abstract class BaseScreen<T> : Component
    where T : class
{
    /// <summary>What the container's header says while this screen shows.</summary>
    public string HeaderText = "";

    public T? Controller;

    public virtual void Init(T controller) => Controller = controller;

    public virtual void Open() => GameObject.SetActive(true);

    public virtual void Close() => GameObject.SetActive(false);

    public virtual void UpdateSelectionColour(Color colour)
    {
    }

    public virtual void Release()
    {
    }

    public virtual void Activate()
    {
    }
}
