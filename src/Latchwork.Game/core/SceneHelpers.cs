// Small scene components: deactivate or destroy their object at creation, remind the designer of objects
// kept up to date by hand, and point the global manager at the document reader.
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Deactivates its own scene object at creation.</summary>
public class deactivateOnStart : Behaviour
{
    public override void Awake() => gameObject.SetActive(false);
}

/// <summary>Destroys its own scene object at creation.</summary>
public class destroyObj : Behaviour
{
    public override void Awake() => Destroy(gameObject);
}

/// <summary>Lists objects that must be maintained by hand in the editor.</summary>
public class updateManually : Behaviour
{
    public List<SceneObject> listObjs = new();

    public override void Start() =>
        Debug.Log("INFO : You need to update objects contain in the ''UpdateManually'' List_Objs.Don't forget to delete the objects after updating manually the needed Objects");
}

/// <summary>Names the scene object that carries the document reader.</summary>
public class ObjectReaderConnect : Behaviour
{
    public SceneObject Game_ObjectReaderConnect;
}
