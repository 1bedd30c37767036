/*
 * Traces the engine callbacks of one object to the debug log. Each override tests its own switch
 * and then calls one of two Write overloads, depending on whether the callback carries an
 * argument; collisions pass through Describe first. The switches are the only state and are read
 * afresh on each callback, so a change made while running counts from the next one.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Writes a log line for every engine notification its object receives: the notification's name,
/// its arguments in parentheses and the object's name. Each kind can be switched; the per-frame
/// ones start off.
/// </summary>
public sealed class EventMonitor : Behaviour
{
    /// <summary>
    /// Adding the component to an active object wakes it at once, so to silence this line the
    /// switch must be cleared while the object is still inactive.
    /// </summary>
    public bool showAwake = true;
    public bool showOnEnable = true;
    public bool showStart = true;
    public bool showFixedUpdate;
    /// <summary>
    /// At the manager's target of 60 frames a second, this switch alone adds about 60 log lines a
    /// second.
    /// </summary>
    public bool showUpdate;
    public bool showLateUpdate;
    public bool showOnGUI;
    public bool showOnDisable = true;
    public bool showOnDestroy = true;
    public bool showOnApplicationPause = true;
    public bool showOnApplicationFocus = true;
    public bool showOnApplicationQuit = true;
    public bool showOnCollisionEnter = true;
    /// <summary>
    /// On from the start although it repeats for as long as a contact lasts, so a resting object
    /// can fill the log.
    /// </summary>
    public bool showOnCollisionStay = true;
    public bool showOnCollisionExit = true;
    public bool showOnTriggerEnter = true;
    public bool showOnTriggerStay = true;
    public bool showOnTriggerExit = true;

    /// <summary>
    /// For an object named "Bike" this gives "Awake() Bike".
    /// </summary>
    void Write(string notification) => Debug.Log($"{notification}() {gameObject.name}");

    /// <summary>
    /// The argument is turned into text by interpolation: true gives "OnApplicationPause(True)
    /// Bike", and null leaves the parentheses empty.
    /// </summary>
    void Write(string notification, object? argument) => Debug.Log($"{notification}({argument}) {gameObject.name}");

    public override void Awake() { if (showAwake) Write("Awake"); }
    public override void OnEnable() { if (showOnEnable) Write("OnEnable"); }
    public override void Start() { if (showStart) Write("Start"); }
    public override void FixedUpdate() { if (showFixedUpdate) Write("FixedUpdate"); }
    public override void Update() { if (showUpdate) Write("Update"); }
    public override void LateUpdate() { if (showLateUpdate) Write("LateUpdate"); }
    public override void OnGUI() { if (showOnGUI) Write("OnGUI"); }
    public override void OnDisable() { if (showOnDisable) Write("OnDisable"); }
    public override void OnDestroy() { if (showOnDestroy) Write("OnDestroy"); }
    /// <summary>
    /// Called both on pausing and on resuming; the logged argument tells which.
    /// </summary>
    public override void OnApplicationPause(bool paused) { if (showOnApplicationPause) Write("OnApplicationPause", paused); }
    public override void OnApplicationFocus(bool focused) { if (showOnApplicationFocus) Write("OnApplicationFocus", focused); }
    public override void OnApplicationQuit() { if (showOnApplicationQuit) Write("OnApplicationQuit"); }
    public override void OnCollisionEnter(Collision collision) { if (showOnCollisionEnter) Write("OnCollisionEnter", Describe(collision)); }
    public override void OnCollisionStay(Collision collision) { if (showOnCollisionStay) Write("OnCollisionStay", Describe(collision)); }
    public override void OnCollisionExit(Collision collision) { if (showOnCollisionExit) Write("OnCollisionExit", Describe(collision)); }
    public override void OnTriggerEnter(Collider other) { if (showOnTriggerEnter) Write("OnTriggerEnter", other); }
    public override void OnTriggerStay(Collider other) { if (showOnTriggerStay) Write("OnTriggerStay", other); }
    public override void OnTriggerExit(Collider other) { if (showOnTriggerExit) Write("OnTriggerExit", other); }

    /// <summary>
    /// Picks out the collider so that collision lines show the same kind of argument as the trigger
    /// lines, which receive a collider directly.
    /// </summary>
    static object? Describe(Collision c) => c.collider;
}
