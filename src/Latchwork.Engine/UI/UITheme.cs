// UITheme: the shared look of every screen, from content/ui/theme.json: the font, text colours and sizes,
// the panel, button, slot, toggle and slider sprites, the button colours per state and the selection
// highlight. Screens built in code style their widgets with the Style* helpers; content that sets its own
// values keeps them. Every path in the theme names a file inside the content folder, like any asset path.
// A broken theme file gives messages (a start refuses it, as `check` does) and nothing throws.
using System.Globalization;
using System.Text.Json;

namespace Latchwork.Engine;

public enum TextRole { Body, Title, Small }

public sealed class UITheme
{
    public Font font;
    public Color textColor = new(0.91f, 0.89f, 0.82f, 1f);
    public Color titleColor = new(0.95f, 0.76f, 0.31f, 1f);
    public Color disabledTextColor = new(0.54f, 0.52f, 0.47f, 1f);
    public int bodySize = 24, titleSize = 36, smallSize = 18;

    public Sprite panelSprite;
    public Color panelColor = new(0.12f, 0.13f, 0.19f, 0.92f);

    public Sprite buttonSprite;
    public SpriteState buttonSprites = new();
    public ColorBlock buttonColors = new();
    public Color buttonTextColor = new(0.91f, 0.89f, 0.82f, 1f);

    public Sprite slotSprite;
    public Sprite toggleBoxSprite, toggleCheckSprite;
    public Sprite sliderTrackSprite, sliderFillSprite, sliderHandleSprite;
    public Color accentColor = new(0.95f, 0.76f, 0.31f, 1f);

    public Color selectionHighlightColor = new(0.95f, 0.76f, 0.31f, 1f);
    public Sprite selectionHighlightSprite;

    /// <summary>The look used before a theme file is loaded (plain colours, no sprites).</summary>
    public static UITheme BuiltIn() => new();

    /// <summary>
    /// Reads <paramref name="contentRoot"/>/ui/theme.json. Every problem (missing file, bad JSON, a bad colour,
    /// a missing sprite) is added to <paramref name="problems"/>; what could be read is kept.
    /// </summary>
    public static UITheme Load(string contentRoot, List<string> problems, string file = "ui/theme.json") =>
        Load(contentRoot, null, problems, out _, file);

    static UITheme Load(string contentRoot, ContentProject project, List<string> problems, out ContentException firstCause, string file = "ui/theme.json")
    {
        firstCause = null;
        var theme = BuiltIn();
        var full = Path.Combine(contentRoot, file);
        if (!File.Exists(full)) { problems.Add($"{file}: file not found; the built-in look is used"); return theme; }
        JsonDocument doc;
        try
        {
            var bytes = ContentFiles.Read(full, file);
            var memory = new ReadOnlyMemory<byte>(bytes);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) memory = memory[3..];
            if (!System.Text.Unicode.Utf8.IsValid(memory.Span)) { problems.Add($"{file}: not valid UTF-8 text"); return theme; }
            doc = JsonDocument.Parse(memory, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (ContentException e) { problems.Add(e.Message); return theme; }
        catch (JsonException e)
        {
            problems.Add($"{file}: {ContentProject.JsonProblem(e)}");
            return theme;
        }
        using (doc)
        {
            var r = new Reader(contentRoot, file, problems, project);
            try { return Fill(theme, r, doc.RootElement, contentRoot, file, problems); }
            finally { firstCause = r.FirstCause; }
        }
    }

    static UITheme Fill(UITheme theme, Reader r, JsonElement root, string contentRoot, string file, List<string> problems)
    {
        {
            if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: the top level must be an object"); return theme; }
            if (r.Path(root, "font") is { } fontPath)
            {
                if (ContentFiles.IsRegularFile(Path.Combine(contentRoot, fontPath), out var whatElse)) theme.font = new Font(fontPath);
                else problems.Add($"{file}: \"font\": \"{Quote.Short(fontPath)}\" {(whatElse == "missing" ? "not found" : "is " + whatElse)}");
            }
            if (r.Obj(root, "text") is { } text)
            {
                theme.textColor = r.Col(text, "color", theme.textColor);
                theme.titleColor = r.Col(text, "titleColor", theme.titleColor);
                theme.disabledTextColor = r.Col(text, "disabledColor", theme.disabledTextColor);
                theme.bodySize = r.Int(text, "bodySize", theme.bodySize);
                theme.titleSize = r.Int(text, "titleSize", theme.titleSize);
                theme.smallSize = r.Int(text, "smallSize", theme.smallSize);
            }
            if (r.Obj(root, "panel") is { } panel)
            {
                theme.panelSprite = r.Spr(panel, "sprite");
                theme.panelColor = r.Col(panel, "color", theme.panelColor);
            }
            if (r.Obj(root, "button") is { } button)
            {
                theme.buttonSprite = r.Spr(button, "sprite");
                theme.buttonSprites.highlightedSprite = r.Spr(button, "highlightedSprite");
                theme.buttonSprites.pressedSprite = r.Spr(button, "pressedSprite");
                theme.buttonSprites.selectedSprite = r.Spr(button, "selectedSprite");
                theme.buttonSprites.disabledSprite = r.Spr(button, "disabledSprite");
                theme.buttonTextColor = r.Col(button, "textColor", theme.buttonTextColor);
                if (r.Obj(button, "colors") is { } colors)
                {
                    var c = theme.buttonColors;
                    c.normalColor = r.Col(colors, "normal", c.normalColor);
                    c.highlightedColor = r.Col(colors, "highlighted", c.highlightedColor);
                    c.pressedColor = r.Col(colors, "pressed", c.pressedColor);
                    c.selectedColor = r.Col(colors, "selected", c.highlightedColor);
                    c.disabledColor = r.Col(colors, "disabled", c.disabledColor);
                }
            }
            theme.slotSprite = r.Spr(root, "slotSprite");
            if (r.Obj(root, "toggle") is { } toggle)
            {
                theme.toggleBoxSprite = r.Spr(toggle, "box");
                theme.toggleCheckSprite = r.Spr(toggle, "check");
            }
            if (r.Obj(root, "slider") is { } slider)
            {
                theme.sliderTrackSprite = r.Spr(slider, "track");
                theme.sliderFillSprite = r.Spr(slider, "fill");
                theme.sliderHandleSprite = r.Spr(slider, "handle");
            }
            theme.accentColor = r.Col(root, "accentColor", theme.accentColor);
            if (r.Obj(root, "selectionHighlight") is { } hl)
            {
                theme.selectionHighlightColor = r.Col(hl, "color", theme.selectionHighlightColor);
                theme.selectionHighlightSprite = r.Spr(hl, "sprite");
            }
        }
        return theme;
    }

    /// <summary>Reads the theme of an open content folder (the start's load step and `check`).</summary>
    /// <remarks>Sprites load through the project's asset cache, so a sprite broken for the theme and for a scene
    /// is one problem; <paramref name="firstCause"/> is the content problem behind the first message, if any.</remarks>
    public static UITheme Load(ContentProject project, List<string> problems, out ContentException firstCause) =>
        Load(project.Root, project, problems, out firstCause);

    sealed class Reader
    {
        readonly string root, file;
        readonly List<string> problems;
        readonly ContentProject project;
        /// <summary>The content problem behind the first message, when it came from an asset load.</summary>
        public ContentException FirstCause;

        public Reader(string root, string file, List<string> problems, ContentProject project)
        {
            this.root = root; this.file = file; this.problems = problems; this.project = project;
        }

        public JsonElement? Obj(JsonElement e, string key)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Object) return v;
            problems.Add($"{file}: \"{key}\" must be an object {{ ... }}");
            return null;
        }

        /// <summary>A path under the content folder; "../" and absolute paths are refused like every asset path.</summary>
        public string Path(JsonElement e, string key)
        {
            var s = Str(e, key);
            if (s == null) return null;
            try { return ContentProject.NormalizePath(s); }
            catch (ContentException x)
            {
                problems.Add($"{file}: \"{key}\": {x.Message}");
                return null;
            }
        }

        public string Str(JsonElement e, string key)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            problems.Add($"{file}: \"{key}\" must be a string");
            return null;
        }

        public int Int(JsonElement e, string key, int fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i > 0) return i;
            problems.Add($"{file}: \"{key}\" must be a positive whole number");
            return fallback;
        }

        public Color Col(JsonElement e, string key, Color fallback)
        {
            var s = Str(e, key);
            if (s == null) return fallback;
            if (Color.TryParseHex(s, out var c)) return c;
            problems.Add($"{file}: \"{key}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\": \"{Quote.Short(s)}\"");
            return fallback;
        }

        public Sprite Spr(JsonElement e, string key)
        {
            var s = Path(e, key);
            if (s == null) return null;
            if (!ContentFiles.IsRegularFile(System.IO.Path.Combine(root, s), out var whatElse) && whatElse != "missing")
            {
                problems.Add($"{file}: \"{key}\": \"{Quote.Short(s)}\" is {whatElse}");
                return null;
            }
            if (project != null)
            {
                try { return (Sprite)project.LoadAsset(typeof(Sprite), s); }
                catch (ContentException x)
                {
                    if (problems.Count == 0) FirstCause = x.Root;
                    problems.Add($"{file}: \"{key}\": {x.Message}");
                    return null;
                }
            }
            var sprite = Sprite.Load(root, s, out var error);
            if (error != null) problems.Add($"{file}: \"{key}\": {error}");
            return sprite;
        }
    }

    // ---- styling helpers for screens built in code ----

    /// <summary>Gives a panel image the theme's sprite (sliced) and colour.</summary>
    public void StylePanel(Image image)
    {
        if (image == null) return;
        image.sprite = panelSprite;
        image.type = panelSprite is { IsSliced: true } ? ImageType.Sliced : ImageType.Simple;
        image.color = panelColor;
    }

    /// <summary>Gives a button the theme's sprite, state colours and sprites, and its label the button text colour.</summary>
    public void StyleButton(Button button)
    {
        if (button == null) return;
        if (button.Target is Image img)
        {
            img.sprite = buttonSprite;
            img.type = buttonSprite is { IsSliced: true } ? ImageType.Sliced : ImageType.Simple;
        }
        button.colors = Copy(buttonColors);
        button.spriteState = new SpriteState
        {
            highlightedSprite = buttonSprites.highlightedSprite, pressedSprite = buttonSprites.pressedSprite,
            selectedSprite = buttonSprites.selectedSprite, disabledSprite = buttonSprites.disabledSprite,
        };
        bool anySprite = buttonSprites.highlightedSprite != null || buttonSprites.pressedSprite != null || buttonSprites.disabledSprite != null;
        button.transition = anySprite ? Transition.SpriteSwap : Transition.ColorTint;
        var label = button.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) { label.color = buttonTextColor; label.font ??= font; }
    }

    /// <summary>Gives a text the theme's font, colour and size for its role.</summary>
    public void StyleText(Text text, TextRole role = TextRole.Body)
    {
        if (text == null) return;
        text.font = font;
        text.color = role == TextRole.Title ? titleColor : textColor;
        text.fontSize = role switch { TextRole.Title => titleSize, TextRole.Small => smallSize, _ => bodySize };
    }

    static ColorBlock Copy(ColorBlock c) => new()
    {
        normalColor = c.normalColor, highlightedColor = c.highlightedColor, pressedColor = c.pressedColor,
        selectedColor = c.selectedColor, disabledColor = c.disabledColor,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"UITheme font={font?.path} text={textColor}");
}
