using System.Collections;

namespace CitySmash.Platform;

/// <summary>
/// The base of every game class attached to an object. The engine calls <see cref="Awake"/> when
/// the behaviour is created (or first activated), <see cref="Start"/> before its first frame,
/// <see cref="Update"/> every frame, <see cref="FixedUpdate"/> every physics step,
/// <see cref="LateUpdate"/> after all updates, the trigger calls on contacts and
/// <see cref="OnDestroy"/> when it goes. Only overridden calls cost anything per frame. The calls
/// are public so that game code in any assembly overrides them the same way.
/// </summary>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;
    internal bool awakened;
    internal bool started;
    internal bool startQueued;
    internal int executionOrder;
    internal bool runsWhilePaused;
    internal long sequence;
    internal int liveCoroutines;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (value == isEnabled) return;
            isEnabled = value;
            owner?.runtime?.OnBehaviourEnabledChanged(this, value);
        }
    }

    public bool isActiveAndEnabled => isEnabled && owner != null && owner.activeInHierarchy && !destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var rt = owner?.runtime ?? throw new InvalidOperationException("a template cannot run routines");
        return rt.coroutines.Start(this, routine);
    }

    /// <summary>Stops a routine through its handle; a finished or null handle is ignored.</summary>
    public void StopCoroutine(Coroutine? handle)
    {
        if (handle == null) return;
        handle.Stop();
    }

    public void StopAllCoroutines() => owner?.runtime?.coroutines.StopAllOf(this);

    // Shorthands for the object calls, so a behaviour's code reads without the class names.
    protected static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);
    protected static GameObject Instantiate(GameObject original, Transform? parent) => GameObject.Instantiate(original, parent);
    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => GameObject.Instantiate(original, position, rotation);
    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) => GameObject.Instantiate(original, position, rotation, parent);
    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    protected static void Destroy(Component? component) => GameObject.Destroy(component);
    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    /// <summary>
    /// The first copy stays: when <paramref name="slot"/> holds another live copy (not destroyed,
    /// of the current runtime), this behaviour's object is destroyed and false comes back; else
    /// this behaviour takes the slot, its object is kept through scene loads and true comes back.
    /// For the behaviours that live once per game and come again with every reload of their scene.
    /// </summary>
    protected bool ClaimOrLeave<T>(RuntimeLocal<T?> slot) where T : Behaviour
    {
        var held = slot.Value;
        if (held != null && held != this && !held.destroyed)
        {
            Destroy(gameObject);
            return false;
        }
        slot.Value = (T)this;
        DontDestroyOnLoad(gameObject);
        return true;
    }
}
