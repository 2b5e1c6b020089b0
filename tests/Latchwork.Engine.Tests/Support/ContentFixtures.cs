// Content test fixtures: a throw-away content folder written file by file, and the component, record and
// asset classes the content tests bind.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Support;

/// <summary>A content folder in the temp directory with a layer table and a scene list; deleted on dispose.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>
    /// The random part gives each instance its own folder, so tests running at the same time do not
    /// share files.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "latchwork-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Empty names keep their places in the list, which leaves "Player" at index 8 and "Interact"
    /// at index 9.
    /// </summary>
    public const string Layers = """
        { "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Interact"],
          "tags": ["Item", "Player"] }
        """;

    /// <summary>
    /// With withDefaults false the folder starts empty, for tests that need the layer table or
    /// scene list to be absent or their own.
    /// </summary>
    public TempContent(bool withDefaults = true)
    {
        Directory.CreateDirectory(Dir);
        // Both registrations are made again by each instance, and Dispose does not undo them.
        ContentProject.RegisterComponentAssembly(typeof(TempContent).Assembly);
        // The loader opens nothing; it records the path it was given, so a test can check how a
        // reference was resolved.
        Assets.RegisterLoader<ContentTestClip>(path => new ContentTestClip { fullPath = path });
        if (withDefaults)
        {
            Write("layers.json", Layers);
            Write("scenes.json", """{ "scenes": ["scenes/Menu.json"] }""");
            Write("scenes/Menu.json", """{ "objects": [] }""");
        }
    }

    /// <summary>
    /// Replaces a file that already exists, so a test can override one default. Returning this lets
    /// calls be chained.
    /// </summary>
    public TempContent Write(string relativePath, string text)
    {
        var full = Path.Combine(Dir, relativePath);
        // Creates missing parent folders first, as "scenes/Menu.json" needs; WriteAllText does
        // not.
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        // A folder already gone or still in use raises an IOException, which must not hide the
        // test's own result.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public enum ContentProbeMode { Idle, Walking, Running }

public sealed class ContentProbeRecord
{
    public string label;
    public float weight = 1f;
    public SceneObject obj;
}

public sealed class ContentProbe : Behaviour
{
    public int count;
    public float speed;
    public string label;
    public bool flag;
    public Vector3 size;
    /// <summary>
    /// Set explicitly because the default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public AnimationCurve curve;
    public LayerMask mask;
    public ContentProbeMode mode;
    public List<int> numbers;
    public string[] words;
    /// <summary>
    /// Differs from the record's own default weight of 1, so a test can tell a kept instance (5)
    /// from a newly made one (1).
    /// </summary>
    public ContentProbeRecord record = new() { label = "default", weight = 5f };
    public List<ContentProbeRecord> records;
    public SceneObject target;
    public Transform anchor;
    public ContentProbe buddy;
    public ContentMarker marker;
    public List<SceneObject> targets;
    public SceneObject prefab;
    public ContentTestClip clip;
    public ContentTestClip clip2;
    public ContentTestList list;
#pragma warning disable CS0649 // set by content
    /// <summary>
    /// Private, so it is reached through its attribute; Hidden lets tests read it.
    /// </summary>
    [ContentField] int hidden;
#pragma warning restore CS0649

    public int Hidden => hidden;
    public int awakeCalls;
    /// <summary>
    /// Stays -1 until Awake runs, which keeps "not called" apart from "called while count was 0".
    /// </summary>
    public int countSeenInAwake = -1;
    public SceneObject targetSeenInAwake;

    /// <summary>
    /// Copies the fields as they are at this moment, so a test can see whether content was bound
    /// before Awake.
    /// </summary>
    public override void Awake()
    {
        awakeCalls++;
        countSeenInAwake = count;
        targetSeenInAwake = target;
    }
}

public sealed class ContentMarker : Component
{
    public string note;
}

public sealed class ContentTestClip : IAsset
{
    public string fullPath;
}

public sealed class ContentTestList : DataAsset
{
    public int version;
    public List<string> entries;
    public ContentProbeRecord extra;
}
