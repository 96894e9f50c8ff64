using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>Contact, trigger and joint hooks, called by <see cref="PhysicsWorld"/> after each physics step.</summary>
public abstract partial class Component
{
    private static readonly Dictionary<Type, PhysicsHooks> PhysicsHookCache = [];
    private PhysicsHooks physicsHooks = PhysicsHooks.Unknown;

    [Flags]
    internal enum PhysicsHooks
    {
        None = 0,
        CollisionEnter = 1,
        CollisionStay = 2,
        CollisionExit = 4,
        TriggerEnter = 8,
        TriggerExit = 16,
        JointBreak = 32,
        Collision = CollisionEnter | CollisionStay | CollisionExit,
        Trigger = TriggerEnter | TriggerExit,
        Unknown = 1 << 30,
    }

    /// <summary>The physics hooks this component's type overrides (worked out once per type).</summary>
    internal PhysicsHooks OverriddenPhysicsHooks
    {
        get
        {
            if (physicsHooks == PhysicsHooks.Unknown)
            {
                physicsHooks = PhysicsHooksOf(GetType());
            }

            return physicsHooks;
        }
    }

    /// <summary>A contact with another collider began in the last physics step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A contact lasted through the last physics step (not sent while both bodies sleep).</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>A contact ended in the last physics step, or the other collider went away.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Another collider started to overlap a trigger collider of this object, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>An overlap with a trigger ended, or one of the two colliders went away.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A joint on this object broke under a force or torque above its limit; it is removed at the end of the frame.</summary>
    protected internal virtual void OnJointBreak(float breakForce)
    {
    }

    private static PhysicsHooks PhysicsHooksOf(Type type)
    {
        lock (PhysicsHookCache)
        {
            if (PhysicsHookCache.TryGetValue(type, out var hooks))
            {
                return hooks;
            }

            hooks = PhysicsHooks.None;
            if (OverridesHook(type, nameof(OnCollisionEnter), typeof(Collision)))
            {
                hooks |= PhysicsHooks.CollisionEnter;
            }

            if (OverridesHook(type, nameof(OnCollisionStay), typeof(Collision)))
            {
                hooks |= PhysicsHooks.CollisionStay;
            }

            if (OverridesHook(type, nameof(OnCollisionExit), typeof(Collision)))
            {
                hooks |= PhysicsHooks.CollisionExit;
            }

            if (OverridesHook(type, nameof(OnTriggerEnter), typeof(Collider)))
            {
                hooks |= PhysicsHooks.TriggerEnter;
            }

            if (OverridesHook(type, nameof(OnTriggerExit), typeof(Collider)))
            {
                hooks |= PhysicsHooks.TriggerExit;
            }

            if (OverridesHook(type, nameof(OnJointBreak), typeof(float)))
            {
                hooks |= PhysicsHooks.JointBreak;
            }

            PhysicsHookCache[type] = hooks;
            return hooks;
        }
    }

    private static bool OverridesHook(Type type, string name, Type parameter)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
