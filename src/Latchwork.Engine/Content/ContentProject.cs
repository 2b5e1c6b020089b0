// ContentProject: opens a content folder (scenes, templates, data assets, layers, tags, input axes) and
// wires it into an engine: the scene list, the layer table, the axes and the asset loaders.
//
// Folder layout:
//   scenes.json       { "scenes": ["scenes/MainMenu.json", ...] }  index 0 is the main menu; name = file name
//   scenes/*.json     { "objects": [...] }
//   templates/*.json  one object tree each
//   resources/        data assets by resource path ("Default/TextList/wItem" -> resources/Default/TextList/wItem.json)
//   layers.json       { "layers": [32 names, "" for unused], "tags": [...] }
//   input_axes.json   [ { InputAxis fields }, ... ]  (optional)
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Latchwork.Engine;

/// <summary>Broken content: the message names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { Root = this; }

    /// <summary>A problem met while reading another file (a template, an asset): <paramref name="cause"/> is that file's.</summary>
    public ContentException(string message, ContentException cause) : base(message, cause) { Root = cause?.Root ?? this; }

    /// <summary>The first problem this one comes from: one broken template met by many scenes has one root.</summary>
    public ContentException Root { get; }

    /// <summary>Passed on as it is by every file that met it (not wrapped in their paths): its message already says where.</summary>
    public bool PassOn { get; init; }
}

public sealed partial class ContentProject
{
    /// <summary>The content folder, absolute.</summary>
    public string Root { get; }

    /// <summary>The project's layers and tags (from layers.json; the engine's defaults when there is none).</summary>
    public LayerTable Layers { get; } = new();

    readonly List<string> scenePaths = new();
    readonly List<string> sceneNames = new();
    readonly List<InputAxis> axes = new();
    readonly object gate = new();
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentException> templateFailures = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentException> dataAssetFailures = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), object> assets = new();
    readonly Dictionary<(Type, string), ContentException> assetFailures = new();
    readonly Dictionary<string, DataAsset> dataAssets = new(StringComparer.Ordinal);
    readonly HashSet<string> dataAssetsLoading = new(StringComparer.Ordinal);

    static readonly ConditionalWeakTable<EngineLoop, ContentProject> opened = new();

    static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 512,
    };

    ContentProject(string root) { Root = root; }

    public IReadOnlyList<string> SceneNames => sceneNames;
    /// <summary>Scene files by index, relative to the content folder.</summary>
    public IReadOnlyList<string> ScenePaths => scenePaths;
    public IReadOnlyList<InputAxis> InputAxes => axes;

    /// <summary>The content folder opened in <paramref name="loop"/>, or null.</summary>
    public static ContentProject Of(EngineLoop loop) => loop != null && opened.TryGetValue(loop, out var p) ? p : null;

    /// <summary>The content folder opened in the engine running on this thread, or null.</summary>
    public static ContentProject Current => Of(EngineLoop.Current);

    /// <summary>Makes the component classes of <paramref name="assembly"/> available to content by class name.</summary>
    public static void RegisterComponentAssembly(Assembly assembly)
    {
        ComponentCatalogue.Register(assembly);
    }

    /// <summary>
    /// Holds back, until <see cref="ReleaseFieldCompiles"/>, the compiled field code the reader makes for fields it
    /// sets very often (it reads them by reflection meanwhile, with the same result): the executable holds it
    /// while it starts, so that compiling takes no processor time from the first frame.
    /// </summary>
    public static void HoldFieldCompiles() => FastField.HoldCompiles();

    /// <summary>Ends <see cref="HoldFieldCompiles"/>: what waited is compiled on a worker thread (the window
    /// host calls this once its first frame is on the screen).</summary>
    public static void ReleaseFieldCompiles() => FastField.ReleaseCompiles();

    /// <summary>Opens <paramref name="contentDir"/> into <paramref name="loop"/>; throws ContentException on broken content.</summary>
    /// <remarks>
    /// Runs the start's load steps in order (see StartSteps) and lists the scenes in the engine's scene list;
    /// each scene file is read again on every load of it (a broken scene fails its load, see SceneLoad.Failure).
    /// Nothing is loaded into the active scene: call loop.Scenes.Load(0) for the main menu.
    /// </remarks>
    public static ContentProject Open(string contentDir, EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var project = Create(contentDir);
        foreach (var step in project.StartSteps(loop)) Guard(step.File, () => { step.Run(); return 0; });
        loop.Scenes.Clear();
        for (int i = 0; i < project.scenePaths.Count; i++)
        {
            int index = i;
            loop.Scenes.Add(project.sceneNames[i], () => project.BuildScene(index), () => project.SceneTemplates(index));
        }
        opened.AddOrUpdate(loop, project);
        loop.Log.Info($"CONTENT: opened \"{project.Root}\" ({project.scenePaths.Count} scenes)");
        return project;
    }

    /// <summary>One load step of a start: the file it reads and what it does with it.</summary>
    readonly record struct LoadStep(string File, bool Foundation, Action Run);

    /// <summary>
    /// What a start reads before its first scene, in this order; `check` runs the very same list. The
    /// foundation files come first because every later file names their layers, tags and axes.
    /// </summary>
    List<LoadStep> StartSteps(EngineLoop loop) => new()
    {
        new("layers.json", true, () =>
        {
            ReadLayers();
            if (HasFile("layers.json")) loop.Layers.Configure(Layers.LayerNames, Layers.Tags);
        }),
        new("input_axes.json", true, () =>
        {
            ReadInputAxes();
            if (HasAxesFile) loop.Input.SetAxes(axes);
        }),
        new("scenes.json", true, () =>
        {
            ReadSceneList();
            for (int i = 0; i < scenePaths.Count; i++)
                if (!HasFile(scenePaths[i]))
                    throw new ContentException($"scenes.json: scenes[{i}]: no file \"{Quote.Short(scenePaths[i])}\"");
        }),
        // After the layers: ignored pairs name layers.
        new(PhysicsSettings.FileName, false, () => PhysicsSettings.Apply(this, loop.Physics)),
        new("ui/theme.json", false, () =>
        {
            if (!HasFile("ui/theme.json")) return;
            var problems = new List<string>();
            var theme = UITheme.Load(this, problems, out var cause);
            if (problems.Count > 0) throw new ContentException(problems[0], cause);
            loop.UI.Theme = theme;
        }),
    };

    /// <summary>Validates every file of the content folder; returns one message per problem (empty when all is well).</summary>
    /// <remarks>
    /// Runs a start's load steps on an engine of its own (nothing is shown or played), then reads every scene
    /// (listed or not), template and data asset, with the checks a load makes: references, UI calls and
    /// method-list entries resolved against the component catalogue, each component's own content checks.
    /// A problem met through several files (a broken template included by many scenes) is reported once.
    /// </remarks>
    public static IReadOnlyList<string> Check(string contentDir)
    {
        var messages = new List<string>();
        var reported = new HashSet<ContentException>(ReferenceEqualityComparer.Instance);
        bool depthReported = false;
        ContentProject project;
        try { project = Create(contentDir); }
        catch (ContentException e) { messages.Add(e.Message); return messages; }

        bool Try(Action step)
        {
            try { step(); return true; }
            catch (ContentException e)
            {
                // One chain too deep shows up from every template on it: the first message says what to mend.
                if (e.Root.PassOn && e.Root.Message.Contains(DepthProblem, StringComparison.Ordinal))
                {
                    if (depthReported) return false;
                    depthReported = true;
                }
                if (reported.Add(e.Root)) messages.Add(e.Message);
                return false;
            }
        }

        var previous = EngineLoop.Current;
        using var loop = new EngineLoop();
        try
        {
            foreach (var step in project.StartSteps(loop))
                if (!Try(() => Guard(step.File, () => { step.Run(); return 0; })) && step.Foundation) return messages;
            var sceneFiles = new List<string>(project.scenePaths);
            foreach (var f in project.FilesUnder("scenes")) if (!sceneFiles.Contains(f)) sceneFiles.Add(f);
            foreach (var f in sceneFiles) Try(() => project.BuildSceneFile(f));
            foreach (var f in project.FilesUnder("templates")) Try(() => project.LoadTemplate(f));
            foreach (var f in project.FilesUnder("resources")) Try(() => project.LoadDataAssetFile(f));
        }
        finally { EngineLoop.SetCurrent(previous); }
        return messages;
    }

    static ContentProject Create(string contentDir)
    {
        if (string.IsNullOrWhiteSpace(contentDir)) throw new ContentException("no content folder given");
        var root = Path.GetFullPath(contentDir);
        if (!Directory.Exists(root)) throw new ContentException($"content folder not found: {root}");
        return new ContentProject(root);
    }

    // ---- paths ----

    /// <summary>
    /// Checks a content path ("sounds/key.wav") and returns it with forward slashes. Absolute paths and paths
    /// that climb out of the content folder ("../") are refused: content names files inside itself only.
    /// </summary>
    internal static string NormalizePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentException("empty path");
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
            throw new ContentException($"\"{Quote.Short(path)}\" must be a path inside the content folder (like \"sounds/key.wav\")");
        foreach (var part in p.Split('/'))
            if (part == "..") throw new ContentException($"\"{Quote.Short(path)}\" must not leave the content folder");
        if (p.Any(char.IsControl)) throw new ContentException($"\"{Quote.Short(path)}\" holds control characters");
        return p;
    }

    internal string FullPath(string contentPath) => Path.Combine(Root, contentPath);

    internal bool HasFile(string contentPath) => File.Exists(FullPath(contentPath));

    /// <summary>True when the folder has an input_axes.json: only then are axis names that content uses checked.</summary>
    public bool HasAxesFile => HasFile("input_axes.json");

    IEnumerable<string> FilesUnder(string dir)
    {
        var full = FullPath(dir);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        return Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Parses a content file; a missing or special file, one too large, or broken JSON is a ContentException naming the file.</summary>
    internal JsonDocument ParseFile(string contentPath)
    {
        var bytes = ContentFiles.Read(FullPath(contentPath), contentPath);
        var memory = new ReadOnlyMemory<byte>(bytes);
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) memory = memory[3..];
        if (!System.Text.Unicode.Utf8.IsValid(memory.Span)) throw new ContentException($"{contentPath}: not valid UTF-8 text");
        try { return JsonDocument.Parse(memory, JsonOptions); }
        catch (JsonException e) { throw new ContentException($"{contentPath}: {JsonProblem(e)}"); }
    }

    /// <summary>A parse error in one line: where it is and what is wrong, never the file's text.</summary>
    internal static string JsonProblem(JsonException e)
    {
        var what = e.Message;
        int cut = what.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = what.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut > 0) what = what[..cut];
        var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
        return $"invalid JSON: {Quote.Short(what.Trim())}{where}";
    }

    /// <summary>Runs a read of one file; any unexpected fault (a component constructor throwing...) is reported against the file.</summary>
    internal static T Guard<T>(string contentPath, Func<T> read)
    {
        try { return read(); }
        catch (ContentException) { throw; }
        catch (InsufficientExecutionStackException) { throw new ContentException($"{contentPath}: nested too deep to read") { PassOn = true }; }
        catch (InvalidOperationException e) when (e.TargetSite?.DeclaringType?.Assembly == typeof(JsonDocument).Assembly)
        {
            // Text the parser let through but cannot turn into a string: an escaped half of a surrogate pair.
            throw new ContentException($"{contentPath}: a string holds text that is not valid (\\u escapes must make whole characters)");
        }
        catch (Exception e) { throw new ContentException($"{contentPath}: {e.GetType().Name}: {Quote.Short(e.Message)}"); }
    }

    // ---- index files ----

    void ReadLayers()
    {
        const string file = "layers.json";
        if (!HasFile(file)) return;
        using var doc = ParseFile(file);
        var r = new ContentReader(this, file, ContentReader.PathScope.None);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) r.Fail("expected { \"layers\": [...], \"tags\": [...] }");
        List<string> layers = null, tags = new();
        foreach (var p in root.EnumerateObject())
        {
            r.Push(p.Name);
            if (p.Name == "layers") layers = StringList(r, p.Value, allowEmpty: true);
            else if (p.Name == "tags") tags = StringList(r, p.Value, allowEmpty: false);
            else r.Fail("unknown key (layers.json has \"layers\" and \"tags\")");
            r.Pop();
        }
        if (layers == null) r.Fail("\"layers\" is missing");
        r.Push("layers");
        if (layers.Count > 32) r.Fail($"at most 32 layers ({layers.Count} given)");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Length > 0 && !seen.Add(layers[i])) { r.PushIndex(i); r.Fail($"layer \"{layers[i]}\" is listed twice"); }
        r.Pop();
        Layers.Configure(layers, tags);
    }

    static List<string> StringList(ContentReader r, JsonElement e, bool allowEmpty)
    {
        if (e.ValueKind != JsonValueKind.Array) r.Fail("expected a list of names");
        var list = new List<string>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            r.PushIndex(i++);
            if (item.ValueKind != JsonValueKind.String) r.Fail("expected a name");
            var s = item.GetString();
            if (!allowEmpty && s.Length == 0) r.Fail("a name cannot be empty");
            list.Add(s);
            r.Pop();
        }
        return list;
    }

    void ReadInputAxes()
    {
        const string file = "input_axes.json";
        axes.Clear();
        if (!HasFile(file)) return;
        using var doc = ParseFile(file);
        var r = new ContentReader(this, file, ContentReader.PathScope.None);
        var list = doc.RootElement;
        if (list.ValueKind == JsonValueKind.Object)
        {
            JsonElement inner = default;
            foreach (var p in list.EnumerateObject())
                if (p.Name == "axes") inner = p.Value;
                else { r.Push(p.Name); r.Fail("unknown key (input_axes.json is a list of axes, or { \"axes\": [...] })"); }
            list = inner;
        }
        if (list.ValueKind != JsonValueKind.Array) r.Fail("expected a list of axis definitions");
        var info = ClassInfo.Of(typeof(InputAxis));
        var read = new List<InputAxis>();
        int i = 0;
        Guard(file, () =>
        {
            foreach (var e in list.EnumerateArray())
            {
                r.PushIndex(i);
                var axis = new InputAxis();
                r.BindFields(axis, info, e);
                if (string.IsNullOrEmpty(axis.name)) { r.Push("name"); r.Fail("every axis needs a name"); }
                read.Add(axis);
                r.Pop();
                i++;
            }
            return 0;
        });
        axes.AddRange(read);
    }

    void ReadSceneList()
    {
        const string file = "scenes.json";
        scenePaths.Clear();
        sceneNames.Clear();
        if (!HasFile(file)) throw new ContentException($"{file}: file not found (it lists the scenes, index 0 the main menu)");
        using var doc = ParseFile(file);
        var r = new ContentReader(this, file, ContentReader.PathScope.None);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) r.Fail("expected { \"scenes\": [\"scenes/MainMenu.json\", ...] }");
        JsonElement scenes = default;
        foreach (var p in root.EnumerateObject())
            if (p.Name == "scenes") scenes = p.Value;
            else { r.Push(p.Name); r.Fail("unknown key (scenes.json has \"scenes\")"); }
        r.Push("scenes");
        if (scenes.ValueKind != JsonValueKind.Array || scenes.GetArrayLength() == 0)
            r.Fail("expected a list of scene files, index 0 the main menu");
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            r.PushIndex(i++);
            if (s.ValueKind != JsonValueKind.String) r.Fail("expected a scene file path");
            string path;
            try { path = NormalizePath(s.GetString()); }
            catch (ContentException e) { r.Fail(e.Message, e); return; }
            var name = Path.GetFileNameWithoutExtension(path);
            if (sceneNames.Contains(name)) r.Fail($"two scenes are named \"{name}\"");
            scenePaths.Add(path);
            sceneNames.Add(name);
            r.Pop();
        }
    }

    // ---- scenes and templates ----

    /// <summary>Builds scene <paramref name="index"/> as detached roots (what the scene list attaches on load).</summary>
    public IReadOnlyList<SceneObject> BuildScene(int index)
    {
        if (index < 0 || index >= scenePaths.Count) throw new ContentException($"no scene at index {index}");
        return BuildSceneFile(scenePaths[index]);
    }

    /// <summary>
    /// Reads the templates scene <paramref name="index"/> uses into the template cache, one per step (an
    /// asynchronous load runs these over frames, so its build only copies them). A template that cannot be
    /// read is left for the build, which reports it.
    /// </summary>
    internal IEnumerable<string> SceneTemplates(int index)
    {
        if (index < 0 || index >= scenePaths.Count) yield break;
        bool first = true;
        foreach (var t in TemplatesNamedIn(scenePaths[index]))
        {
            // The surface-material reader's code is made the first time it reads (about 25 ms, in the middle
            // of the first template with a collider, often a big one): it is made with the first template
            // instead, without adding a step (a recorded run keeps its frames).
            if (first) { SurfaceMaterial.PrepareReader(); first = false; }
            try { LoadTemplate(t); }
            catch (ContentException) { }
            yield return t;
        }
    }

    /// <summary>The template paths the objects of a scene file name (at any depth of children), each once.</summary>
    List<string> TemplatesNamedIn(string contentPath)
    {
        var found = new List<string>();
        try
        {
            lock (gate)
            {
                using var doc = ParseFile(NormalizePath(contentPath));
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("objects", out var objects))
                    Collect(objects);
            }
        }
        catch (ContentException) { }
        return found;

        void Collect(JsonElement list)
        {
            if (list.ValueKind != JsonValueKind.Array) return;
            foreach (var o in list.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) continue;
                if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } path
                    && !found.Contains(path))
                    found.Add(path);
                if (o.TryGetProperty("children", out var children)) Collect(children);
            }
        }
    }

    /// <summary>Builds a scene file (path under the content folder) as detached roots.</summary>
    public IReadOnlyList<SceneObject> BuildSceneFile(string contentPath)
    {
        var path = NormalizePath(contentPath);
        lock (gate)
        {
            using var doc = ParseFile(path);
            return Guard(path, () => new ContentReader(this, path, ContentReader.PathScope.Scene).ReadScene(doc.RootElement));
        }
    }

    /// <summary>
    /// The template at <paramref name="contentPath"/> ("templates/Icon.json") as a detached tree, read once and
    /// shared: copy it (Instantiate) rather than change it.
    /// </summary>
    public SceneObject LoadTemplate(string contentPath) => LoadTemplate(contentPath, new List<string>());

    /// <summary>
    /// How deep templates may include templates. The demo nests three deep; each level of a chain is a
    /// level of recursion in the reader, so a hostile chain of thousands would overflow the stack and kill the
    /// process: past this depth the load stops with one message naming the file that goes past it.
    /// </summary>
    public const int MaxTemplateDepth = 64;

    internal const string DepthProblem = "templates include templates more than";

    internal SceneObject LoadTemplate(string contentPath, List<string> chain)
    {
        var path = NormalizePath(contentPath);
        lock (gate)
        {
            if (templates.TryGetValue(path, out var cached)) return cached;
            if (templateFailures.TryGetValue(path, out var failed)) throw failed;
            if (chain.Contains(path))
                throw new ContentException($"{path}: the template contains itself ({string.Join(" -> ", chain.Append(path))})");
            if (chain.Count >= MaxTemplateDepth)
                throw new ContentException($"{path}: {DepthProblem} {MaxTemplateDepth} deep ({chain[0]} -> ... -> {chain[^1]} -> {path})") { PassOn = true };
            if (!HasFile(path)) throw new ContentException($"template \"{path}\" not found");
            chain.Add(path);
            try
            {
                using var doc = ParseFile(path);
                var root = Guard(path, () => new ContentReader(this, path, ContentReader.PathScope.Template, chain).ReadTemplate(doc.RootElement));
                templates[path] = root;
                return root;
            }
            catch (ContentException e)
            {
                // Remembered, so that every later file that includes it meets the same problem (reported once).
                templateFailures[path] = e;
                throw;
            }
            finally { chain.RemoveAt(chain.Count - 1); }
        }
    }

    // ---- assets ----

    /// <summary>
    /// The asset of type <paramref name="assetType"/> at <paramref name="contentPath"/>, cached per path: a data
    /// asset from its JSON file, any other asset through the loader registered with Assets.RegisterLoader.
    /// </summary>
    public object LoadAsset(Type assetType, string contentPath)
    {
        var path = NormalizePath(contentPath);
        if (typeof(DataAsset).IsAssignableFrom(assetType))
        {
            var data = LoadDataAssetFile(path);
            if (!assetType.IsInstanceOfType(data))
                throw new ContentException($"\"{path}\" holds a {data.GetType().Name}, not a {assetType.Name}");
            return data;
        }
        lock (gate)
        {
            if (assets.TryGetValue((assetType, path), out var cached)) return cached;
            if (assetFailures.TryGetValue((assetType, path), out var failed)) throw failed;
            object asset;
            try
            {
                var loader = Assets.FindLoader(assetType)
                    ?? throw new ContentException($"no loader is registered for {assetType.Name} assets (\"{path}\")");
                var full = FullPath(path);
                ContentFiles.CheckAsset(full, path);
                try { asset = loader(full); }
                // Loaders see the absolute path; messages name the file as content does.
                catch (ContentException e) { throw new ContentException(e.Message.Replace(full, path, StringComparison.Ordinal)); }
                catch (Exception e) { throw new ContentException($"asset \"{path}\" could not be loaded: {Quote.Short(e.Message.Replace(full, path, StringComparison.Ordinal))}"); }
                if (asset == null) throw new ContentException($"asset \"{path}\" could not be loaded");
            }
            catch (ContentException e)
            {
                // Remembered: every file that names this asset meets the same problem, reported once.
                assetFailures[(assetType, path)] = e;
                throw;
            }
            assets[(assetType, path)] = asset;
            return asset;
        }
    }

    /// <summary>A data asset file ({ "type": "ClassName", "fields": { ... } }), read once and shared.</summary>
    public DataAsset LoadDataAssetFile(string contentPath)
    {
        var path = NormalizePath(contentPath);
        lock (gate)
        {
            if (dataAssets.TryGetValue(path, out var cached)) return cached;
            if (dataAssetFailures.TryGetValue(path, out var failed)) throw failed;
            if (!HasFile(path)) throw new ContentException($"data asset \"{path}\" not found");
            if (!dataAssetsLoading.Add(path)) throw new ContentException($"{path}: the data asset refers back to itself");
            try
            {
                using var doc = ParseFile(path);
                var asset = Guard(path, () => ReadDataAsset(path, doc.RootElement));
                dataAssets[path] = asset;
                return asset;
            }
            catch (ContentException e)
            {
                dataAssetFailures[path] = e;
                throw;
            }
            finally { dataAssetsLoading.Remove(path); }
        }
    }

    DataAsset ReadDataAsset(string path, JsonElement root)
    {
        var r = new ContentReader(this, path, ContentReader.PathScope.None);
        if (root.ValueKind != JsonValueKind.Object) r.Fail("expected { \"type\": \"ClassName\", \"fields\": { ... } }");
        JsonElement type = default, fields = default;
        foreach (var p in root.EnumerateObject())
            if (p.Name == "type") type = p.Value;
            else if (p.Name == "fields") fields = p.Value;
            else { r.Push(p.Name); r.Fail("unknown key (a data asset has \"type\" and \"fields\")"); }
        if (type.ValueKind != JsonValueKind.String) { r.Push("type"); r.Fail("a data asset needs \"type\": \"ClassName\""); }
        var t = ComponentCatalogue.DataAsset(type.GetString(), out var problem);
        if (t == null) { r.Push("type"); r.Fail(problem); }
        var asset = (DataAsset)Activator.CreateInstance(t);
        asset.name = Path.GetFileNameWithoutExtension(path);
        asset.ContentPath = path;
        r.Push(t.Name);
        if (fields.ValueKind != JsonValueKind.Undefined) r.BindFields(asset, ClassInfo.Of(t), fields);
        r.ClearFieldPath();
        r.ValidateAsset(asset);
        return asset;
    }

    /// <summary>
    /// The asset at resource path <paramref name="resourcePath"/> ("Default/TextList/wItem"): for a data asset
    /// resources/&lt;path&gt;.json, for other assets the one file resources/&lt;path&gt;.* through its loader.
    /// </summary>
    public T LoadResource<T>(string resourcePath) where T : class, IAsset
    {
        var rel = NormalizePath(resourcePath).TrimEnd('/');
        if (typeof(DataAsset).IsAssignableFrom(typeof(T)) || typeof(T) == typeof(IAsset) && HasFile($"resources/{rel}.json"))
        {
            var file = $"resources/{rel}.json";
            if (!HasFile(file)) throw new ContentException($"no resource \"{resourcePath}\" ({file} not found)");
            return LoadAsset(typeof(T), file) as T
                ?? throw new ContentException($"resource \"{resourcePath}\" is not a {typeof(T).Name}");
        }
        var dir = Path.GetDirectoryName(FullPath("resources/" + rel));
        var stem = Path.GetFileName(rel);
        var match = Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, stem + ".*").Where(f => Path.GetFileNameWithoutExtension(f) == stem).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (match == null) throw new ContentException($"no resource \"{resourcePath}\" under resources/");
        return (T)LoadAsset(typeof(T), Path.GetRelativePath(Root, match).Replace('\\', '/'));
    }
}
