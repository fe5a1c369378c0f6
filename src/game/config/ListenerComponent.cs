namespace Vostrel.Stitch.Config;

/// <summary>
/// A scene component that follows one asset while its object is shown. The scene calls
/// <see cref="OnEnable"/> and <see cref="OnDisable"/> as the object is shown and hidden.
/// </summary>
public abstract class ListenerComponent
{
    /// <summary>Set when the object was destroyed; assets drop such listeners.</summary>
    public bool IsDestroyed { get; private set; }

    public bool IsEnabled { get; private set; }

    public void OnEnable()
    {
        if (IsDestroyed || IsEnabled)
        {
            return;
        }
        IsEnabled = true;
        Register();
    }

    public void OnDisable()
    {
        if (!IsEnabled)
        {
            return;
        }
        IsEnabled = false;
        Unregister();
    }

    public void Destroy()
    {
        OnDisable();
        IsDestroyed = true;
    }

    protected abstract void Register();

    protected abstract void Unregister();
}
