using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A manager found by type or made on demand. It registers itself when it wakes; the scene object
/// of any later duplicate is destroyed.
/// </summary>
public abstract class ManagedSingleton<T> : Behaviour where T : ManagedSingleton<T>
{
    static readonly RunLocal<T?> s_instance = new();

    /// <summary>Keep the instance's scene object across scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>The registered instance, or null; never creates one.</summary>
    public static T? instance
    {
        get
        {
            var i = s_instance.Value;
            return i == null ? null : i;
        }
    }

    /// <summary>The instance: the registered one, else the first active one in the scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = FindObjectOfType<T>();
                if (i == null)
                {
                    var go = new GameObject(typeof(T).Name);
                    i = (T)go.AddComponent(typeof(T));
                    go.name = typeof(T).Name;
                }
                s_instance.Value = i;
            }
            if (i.dontDestroyOnLoad) DontDestroyOnLoad(i.gameObject);
            return i;
        }
    }

    /// <summary>Whether an instance is registered (never creates one).</summary>
    public static bool IsInstanceExisting => s_instance.Value != null;

    /// <summary>Makes a new scene object with a new T and registers it, without looking for an existing one.</summary>
    public static T CreateInstance()
    {
        // Forget the old registration first, so the new component's creation step registers it.
        s_instance.Value = null;
        var go = new GameObject(typeof(T).Name + " (Managed)");
        var created = (T)go.AddComponent(typeof(T));
        s_instance.Value = created;
        return created;
    }

    /// <summary>The creation step: a manager that overrides it calls this base first and stops when <see cref="isDuplicate"/>.</summary>
    public override void Awake()
    {
        ApplicationState.EnsureHooked();
        var registered = s_instance.Value;
        if (registered != null && registered.GetInstanceID() != GetInstanceID())
        {
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        s_instance.Value = (T)this;
        if (dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
    }

    /// <summary>True for a second instance whose object is on its way out.</summary>
    [NonSerialized]
    protected bool isDuplicate;
}
