using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Finds and calls pointer handlers on objects and their parents.</summary>
public static class ExecuteEvents
{
    /// <summary>Whether the object has an active, enabled component handling T.</summary>
    public static bool CanHandle<T>(SceneObject obj)
        where T : class, IEventHandler
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        foreach (var c in obj.Components)
        {
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object itself or its nearest parent that handles T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj)
        where T : class, IEventHandler
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (CanHandle<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Calls every handler of T on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventHandler
    {
        if (obj is null)
        {
            return false;
        }

        bool any = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                call(handler, data);
                any = true;
            }
        }

        return any;
    }

    /// <summary>Sends to the nearest handler at or above the object; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(obj);
        if (target is not null)
        {
            Execute(target, data, call);
        }

        return target;
    }

    /// <summary>The nearest handler strictly above the object (what a nested list hands its drags to).</summary>
    public static SceneObject? GetEventHandlerAbove<T>(SceneObject obj)
        where T : class, IEventHandler => GetEventHandler<T>(obj.Parent);
}
