using System.Collections;

namespace Reef.Core;

/// <summary>
/// A component with an enabled flag, call-ins and routines. Call-ins are protected virtual methods; the engine
/// calls only those a type overrides (found once per type), so an unused call-in costs nothing per frame.
/// Order: creation (when the object is first active), enable, start (before the first update), fixed update,
/// update, late update, GUI, disable, destroy.
/// </summary>
public class Behaviour : Component
{
    private bool enabledSelf = true;

    internal readonly CallIns callIns;
    internal bool started;
    internal bool startQueued;

    // The enable step has run and the disable step has not run since.
    internal bool isLive;

    private int fixedSlot = -1;
    private int updateSlot = -1;
    private int lateSlot = -1;
    private int guiSlot = -1;

    internal List<Coroutine>? routines;

    /// <summary>Creates the behaviour; call-in overrides of its type are found here, once per type.</summary>
    public Behaviour()
    {
        callIns = CallInTable.For(GetType());
    }

    /// <summary>Whether the behaviour is enabled; disabled behaviours get no update call-ins.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (destroyed || owner is null) return;
            if (value)
            {
                if (created && owner.activeInHierarchy) Enable();
            }
            else if (isLive)
            {
                Disable();
            }
        }
    }

    /// <summary>Whether the behaviour is enabled, its object is active in the world and its enable step has run.</summary>
    public bool isActiveAndEnabled => isLive;

    /// <summary>Starts a routine, running its first step inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (destroyed || owner is null || !owner.activeInHierarchy)
        {
            Debug.LogWarning("Routine not started: '" + name + "' is inactive or destroyed.");
            co.Finish();
            return co;
        }
        (routines ??= []).Add(co);
        RoutineScheduler.Start(co);
        return co;
    }

    /// <summary>Stops a routine started by this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops the routine of this behaviour that was started with <paramref name="routine"/>.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || routines is null) return;
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count && routines[i].root == routine) routines[i].Stop();
        }
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines()
    {
        if (routines is null) return;
        while (routines.Count > 0) routines[^1].Stop();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float time) => InvokeScheduler.Schedule(this, methodName, time, -1f);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            Debug.LogError("InvokeRepeating needs a repeat rate above zero ('" + methodName + "' on '" + name + "').");
            return;
        }
        InvokeScheduler.Schedule(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels every pending invoke of this behaviour.</summary>
    public void CancelInvoke() => InvokeScheduler.Cancel(this, null);

    /// <summary>Cancels the pending invokes of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => InvokeScheduler.Cancel(this, methodName);

    /// <summary>Whether some invoke of this behaviour is pending.</summary>
    public bool IsInvoking() => InvokeScheduler.IsPending(this, null);

    /// <summary>Whether an invoke of <paramref name="methodName"/> on this behaviour is pending.</summary>
    public bool IsInvoking(string methodName) => InvokeScheduler.IsPending(this, methodName);

    /// <summary>Creation step: once, when the object is first active in the world, with serialised fields already set.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Enable step: each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Start step: once, before the first update, after the code that added the behaviour has returned.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Each fixed step (every <see cref="Time.fixedDeltaTime"/> of scaled time).</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>Each frame.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Each frame, after routines, tweens and animators.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>Each pass of the immediate-mode GUI.</summary>
    protected virtual void OnGui()
    {
    }

    /// <summary>Disable step: when the behaviour is disabled, its object deactivated, or before destruction.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Destroy step: once, when the behaviour or its object is destroyed (only if its creation step ran).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>When the parent of this object (or of one of its ancestors) changes.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>When the list of this object's children changes.</summary>
    protected virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>When the application gains (true) or loses (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>When the application is paused (true) or resumes (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Before the application quits.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>When a renderer of this object becomes seen by a camera.</summary>
    protected virtual void OnBecameVisible()
    {
    }

    /// <summary>When a renderer of this object is no longer seen by any camera.</summary>
    protected virtual void OnBecameInvisible()
    {
    }

    /// <summary>In the fixed step, when a 3D contact of this object's colliders begins.</summary>
    protected virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    /// <summary>In each fixed step while a 3D contact of this object's colliders lasts.</summary>
    protected virtual void OnCollisionStay(Physics.Collision collision)
    {
    }

    /// <summary>In the fixed step, when a 3D contact of this object's colliders ends.</summary>
    protected virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    /// <summary>In the fixed step, when <paramref name="other"/> begins to overlap a trigger of this object (or this object's collider enters a trigger).</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>In each fixed step while <paramref name="other"/> and a trigger of this pair overlap.</summary>
    protected virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    /// <summary>In the fixed step, when <paramref name="other"/> and a trigger of this pair stop overlapping.</summary>
    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>In the fixed step, when a 2D contact of this object's colliders begins.</summary>
    protected virtual void OnCollisionEnter2D(Physics.Collision2D collision)
    {
    }

    /// <summary>In each fixed step while a 2D contact of this object's colliders lasts.</summary>
    protected virtual void OnCollisionStay2D(Physics.Collision2D collision)
    {
    }

    /// <summary>In the fixed step, when a 2D contact of this object's colliders ends.</summary>
    protected virtual void OnCollisionExit2D(Physics.Collision2D collision)
    {
    }

    /// <summary>In the fixed step, when <paramref name="other"/> and a 2D trigger of this pair begin to overlap.</summary>
    protected virtual void OnTriggerEnter2D(Physics.Collider2D other)
    {
    }

    /// <summary>In each fixed step while <paramref name="other"/> and a 2D trigger of this pair overlap.</summary>
    protected virtual void OnTriggerStay2D(Physics.Collider2D other)
    {
    }

    /// <summary>In the fixed step, when <paramref name="other"/> and a 2D trigger of this pair stop overlapping.</summary>
    protected virtual void OnTriggerExit2D(Physics.Collider2D other)
    {
    }

    // Contact messages reach behaviours of objects that are being destroyed or disabled too, as long as the creation
    // step ran and the behaviour is not destroyed; a failing handler is logged and the step goes on.
    internal void DeliverCollision(Physics.ContactPhase phase, Physics.Collision collision)
    {
        if (!created || destroyed) return;
        try
        {
            switch (phase)
            {
                case Physics.ContactPhase.Enter: OnCollisionEnter(collision); break;
                case Physics.ContactPhase.Stay: OnCollisionStay(collision); break;
                default: OnCollisionExit(collision); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void DeliverTrigger(Physics.ContactPhase phase, Physics.Collider other)
    {
        if (!created || destroyed) return;
        try
        {
            switch (phase)
            {
                case Physics.ContactPhase.Enter: OnTriggerEnter(other); break;
                case Physics.ContactPhase.Stay: OnTriggerStay(other); break;
                default: OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void DeliverCollision2D(Physics.ContactPhase phase, Physics.Collision2D collision)
    {
        if (!created || destroyed) return;
        try
        {
            switch (phase)
            {
                case Physics.ContactPhase.Enter: OnCollisionEnter2D(collision); break;
                case Physics.ContactPhase.Stay: OnCollisionStay2D(collision); break;
                default: OnCollisionExit2D(collision); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void DeliverTrigger2D(Physics.ContactPhase phase, Physics.Collider2D other)
    {
        if (!created || destroyed) return;
        try
        {
            switch (phase)
            {
                case Physics.ContactPhase.Enter: OnTriggerEnter2D(other); break;
                case Physics.ContactPhase.Stay: OnTriggerStay2D(other); break;
                default: OnTriggerExit2D(other); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // Copies and documents set the flag before the object is live, without steps.
    internal void SetEnabledRaw(bool value) => enabledSelf = value;

    internal int Slot(CallIns kind) => kind switch
    {
        CallIns.FixedUpdate => fixedSlot,
        CallIns.Update => updateSlot,
        CallIns.LateUpdate => lateSlot,
        _ => guiSlot,
    };

    internal void SetSlot(CallIns kind, int slot)
    {
        switch (kind)
        {
            case CallIns.FixedUpdate: fixedSlot = slot; break;
            case CallIns.Update: updateSlot = slot; break;
            case CallIns.LateUpdate: lateSlot = slot; break;
            default: guiSlot = slot; break;
        }
    }

    internal void Invoke(CallIns kind)
    {
        switch (kind)
        {
            case CallIns.FixedUpdate: OnFixedUpdate(); break;
            case CallIns.Update: OnUpdate(); break;
            case CallIns.LateUpdate: OnLateUpdate(); break;
            default: OnGui(); break;
        }
    }

    internal override void RunCreate()
    {
        try
        {
            OnCreate();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void RunStart()
    {
        try
        {
            OnStart();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal override void RunDestroyStep()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal override void OnOwnerActivated()
    {
        if (enabledSelf && !isLive && !destroyed) Enable();
    }

    internal override void OnOwnerDeactivated()
    {
        if (isLive) Disable();
        StopAllCoroutines();
    }

    internal override void NotifyParentChanged()
    {
        if (!created || destroyed || (callIns & CallIns.ParentChanged) == 0) return;
        try
        {
            OnTransformParentChanged();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal override void NotifyChildrenChanged()
    {
        if (!created || destroyed || (callIns & CallIns.ChildrenChanged) == 0) return;
        try
        {
            OnTransformChildrenChanged();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // Application and visibility events are rare, so they are delivered by walking the live objects.
    internal void DeliverApplicationEvent(ApplicationEvent kind, bool value)
    {
        if (!created || destroyed) return;
        try
        {
            switch (kind)
            {
                case ApplicationEvent.Focus: OnApplicationFocus(value); break;
                case ApplicationEvent.Pause: OnApplicationPause(value); break;
                case ApplicationEvent.Quit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Tells the behaviour that a renderer of its object became seen (true) or unseen (false); called by the render pipeline.</summary>
    public void NotifyVisibility(bool visible)
    {
        if (!created || destroyed || (callIns & CallIns.VisibilityEvents) == 0) return;
        try
        {
            if (visible) OnBecameVisible();
            else OnBecameInvisible();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void DeactivateForDestroy()
    {
        if (isLive) Disable();
        StopAllCoroutines();
        InvokeScheduler.Cancel(this, null);
    }

    private void Enable()
    {
        isLive = true;
        BehaviourSets.Register(this);
        if (!started && !markedForDestroy) BehaviourSets.QueueStart(this);
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void Disable()
    {
        isLive = false;
        BehaviourSets.Unregister(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
