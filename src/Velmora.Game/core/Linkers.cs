using Velmora.Engine;

namespace Velmora.Game;

/// <summary>An ordered list of scene objects set when the object is built; code reaches them by index.</summary>
public class ObjectLinker : Behaviour
{
    public List<GameObject> gameObjects = new();
}

/// <summary>The same linker under the name the scene utilities use.</summary>
public sealed class SceneObjectLinker : ObjectLinker { }

/// <summary>An ordered array of components set when the object is built (a button slot: button, sprite, label).</summary>
public sealed class ComponentLinker : Behaviour
{
    public Component[] components = Array.Empty<Component>();
}

/// <summary>Follows another transform's position every frame, and optionally its facing.</summary>
public sealed class FollowTransform : Behaviour
{
    public Transform? targetTransform;
    public bool faceForward;
    [NonSerialized] Transform? thisTransform;

    public override void Start() => thisTransform = transform;

    public override void Update()
    {
        if (targetTransform == null || thisTransform == null) return;
        thisTransform.position = targetTransform.position;
        if (faceForward) thisTransform.forward = targetTransform.forward;
    }
}
