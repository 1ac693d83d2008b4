using Quarry.Platform.Physics;

namespace Quarry.Platform.Scene;

// The scene's share of the frame; GameHost runs these in order (input, starts, early update, fixed steps, update, tweens, late update, end).
public sealed partial class Scene
{
    // Runs until none are left: what a Start creates (a level placed by its loader) starts in this same frame.
    internal void RunStarts()
    {
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            component.StartQueued = false;
            // A component disabled before its first frame starts when it is next enabled; one already on its way out never starts.
            if (component.IsDestroyed || component.DestroyQueued || component.Object.DestroyQueued || !component.IsActiveAndEnabled) continue;
            component.Started = true;
            Call(component, Callbacks.Start);
        }
        _pendingStarts.Clear();
    }

    // Index walks over the systems: a hook may make a new system (a click handler that starts the first tween).
    internal void RunEarlyUpdate()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].EarlyUpdate();
    }

    internal void RunFixedStep()
    {
        Run(_fixedUpdates, Callbacks.FixedUpdate);
        for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterFixedStep();
    }

    internal void RunUpdate()
    {
        Run(_updates, Callbacks.Update);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();
        Run(_lateUpdates, Callbacks.LateUpdate);
    }

    internal void RunEndOfFrame()
    {
        RunDestroys();
        _fixedUpdates.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
    }

    private void Run(CallbackList list, Callbacks callback)
    {
        var items = list.Items;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var component = items[i];
            if (component is null || !component.Started || !component.IsActiveAndEnabled) continue;
            Call(component, callback);
        }
    }

    /// <summary>Trigger and collision messages go to every running component on the object that listens for them.</summary>
    internal void SendTrigger(SceneObject obj, Collider other, bool enter)
    {
        var callback = enter ? Callbacks.OnTriggerEnter : Callbacks.OnTriggerExit;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsActiveAndEnabled || !CallbackTable.Of(component.GetType()).Has(callback)) continue;
            try
            {
                if (enter) component.OnTriggerEnter(other);
                else component.OnTriggerExit(other);
            }
            catch (Exception e) { Report(component, callback, e); }
        }
    }

    internal void SendCollision(SceneObject obj, Collision collision)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsActiveAndEnabled || !CallbackTable.Of(component.GetType()).Has(Callbacks.OnCollisionEnter)) continue;
            try { component.OnCollisionEnter(collision); }
            catch (Exception e) { Report(component, Callbacks.OnCollisionEnter, e); }
        }
    }

    private void Call(Component component, Callbacks callback)
    {
        try
        {
            switch (callback)
            {
                case Callbacks.Awake: component.Awake(); break;
                case Callbacks.OnEnable: component.OnEnable(); break;
                case Callbacks.Start: component.Start(); break;
                case Callbacks.FixedUpdate: component.FixedUpdate(); break;
                case Callbacks.Update: component.Update(); break;
                case Callbacks.LateUpdate: component.LateUpdate(); break;
                case Callbacks.OnDisable: component.OnDisable(); break;
                case Callbacks.OnDestroy: component.OnDestroy(); break;
                case Callbacks.OnApplicationQuit: component.OnApplicationQuit(); break;
            }
        }
        catch (Exception e) { Report(component, callback, e); }
    }

    private void Report(Component component, Callbacks callback, Exception e) =>
        Host.Log.Error($"{component.GetType().Name}.{callback} on '{component.Object.Path}' failed: {e.GetType().Name}: {e.Message}");
}
