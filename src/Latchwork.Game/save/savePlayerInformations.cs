// savePlayerInformations: writes the player's body as the `_Chara` record (position, angles, physics flags,
// head and look angle, crouch) and restores it; places the player at a spawn point after a level change.
// A corrupt `_Chara` record (wrong field count, bad numbers) is reported and treated as empty.
// PlayerBodyLink reaches the player's physics body, capsule collider and character controller by their
// class and member names ("PhysicsBody", "CapsuleCollider", "characterMovement"), so this hook works with
// whatever of them the player object carries; a part that is missing reads as false/0 and ignores writes.
using System.Numerics;
using System.Reflection;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>
/// Moves player state between the scene and a save string, keeping nothing between calls. Each
/// public method looks up the tagged head afresh and reaches the physics parts through a new
/// PlayerBodyLink, so changes land directly on the live components. Loading applies a valid record
/// or falls back to the spawn point, and teleporting takes its target from the caller. Both place
/// the body first and the camera last, because the camera copies the head's world pose.
/// PlayerBodyLink resolves members by reflection on each access.
/// </summary>
public class savePlayerInformations : Behaviour
{
    public SceneObject character;
    /// <summary>
    /// Saving needs this as well as the character, although no camera value is stored; loading and
    /// teleporting work without it and just skip the camera step.
    /// </summary>
    public Transform playerCamera;

    static SceneObject Head() => SceneObject.FindWithTag("Head");

    /// <summary>
    /// Returns "" when the character or camera is unset, which loadChararcterParams later treats as
    /// a request for the spawn point. A missing head is stored as zero vectors.
    /// </summary>
    public string saveChararcterParams()
    {
        var head = Head();
        if (character == null || playerCamera == null) return "";
        var link = PlayerBodyLink.Of(character);
        var r = new CharaRecord
        {
            position = character.transform.localPosition,
            euler = character.transform.localEulerAngles,
            isKinematic = link.isKinematic,
            isTrigger = link.isTrigger,
            headPosition = head != null ? head.transform.localPosition : Vector3.Zero,
            headEuler = head != null ? head.transform.localEulerAngles : Vector3.Zero,
            mouseY = link.mouseY,
            crouch = link.crouch,
        };
        return r.ToString();
    }

    /// <summary>
    /// Returns true on every path, including a corrupt record or no character, so the result does
    /// not tell whether anything was restored.
    /// </summary>
    public bool loadChararcterParams(string s_Datas)
    {
        var head = Head();
        if (character == null) { Debug.LogWarning("savePlayerInformations : no character set; nothing applied"); return true; }
        var link = PlayerBodyLink.Of(character);
        // A trial parse before anything is touched: a record with, say, 15 fields instead of 16 is
        // blanked here and takes the spawn path, so no part of it reaches the scene.
        if (!string.IsNullOrEmpty(s_Datas) && !CharaRecord.TryParse(s_Datas, out _, out var error))
        {
            Debug.LogError($"savePlayerInformations : corrupt _Chara record ({error}); it is treated as empty");
            s_Datas = "";
        }
        if (!string.IsNullOrEmpty(s_Datas))
        {
            CharaRecord.TryParse(s_Datas, out var r, out _);
            // Only a crouched record changes the flag and the height scale; a standing one leaves
            // both as they are in the scene.
            if (r.crouch)
            {
                link.crouch = true;
                var sc = character.transform.localScale;
                character.transform.localScale = new Vector3(sc.X, link.targetScaleCrouch, sc.Z);
            }
            character.transform.localPosition = r.position;
            character.transform.localEulerAngles = r.euler;
            // The order differs between the branches so that the body is never kinematic and
            // continuous at once: detection goes discrete before kinematic is set, and continuous
            // only after it is cleared.
            if (r.isKinematic) { link.SetContinuous(false); link.isKinematic = true; }
            else { link.isKinematic = false; link.SetContinuous(true); }
            link.isTrigger = r.isTrigger;
            if (head != null)
            {
                head.transform.localPosition = r.headPosition;
                head.transform.localEulerAngles = r.headEuler;
            }
            link.mouseY = r.mouseY;
        }
        else
        {
            var spawn = SceneObject.FindWithTag("spawnPosition");
            // With no spawn point the player stays put and the camera is not realigned.
            if (spawn == null) { link.isOnFloor = false; return true; }
            character.transform.position = spawn.transform.position;
            character.transform.eulerAngles = spawn.transform.eulerAngles;
        }
        // Must follow the body and head changes, since the head's world pose depends on them.
        if (playerCamera != null && head != null)
        {
            playerCamera.position = head.transform.position;
            playerCamera.eulerAngles = head.transform.eulerAngles;
        }
        link.isOnFloor = false;
        return true;
    }

    /// <summary>
    /// Unlike a load, this resets the view and makes the body movable, but leaves crouch, scale and
    /// the trigger flag alone. Without a character or target it changes nothing and still returns
    /// true.
    /// </summary>
    public bool initChararcterParamsTeleport(Transform newSpawnPoint)
    {
        var head = Head();
        if (character == null || newSpawnPoint == null) return true;
        var link = PlayerBodyLink.Of(character);
        character.transform.position = newSpawnPoint.position;
        character.transform.eulerAngles = newSpawnPoint.eulerAngles;
        if (head != null)
        {
            head.transform.localEulerAngles = Vector3.Zero;
            if (playerCamera != null)
            {
                playerCamera.position = head.transform.position;
                playerCamera.eulerAngles = head.transform.eulerAngles;
            }
        }
        // Zeroed together with the head angles above, so the stored look angle agrees with the
        // head.
        link.mouseY = 0f;
        var gm = ingameGlobalManager.instance;
        if (gm != null) gm.b_AllowCharacterMovment = true;
        link.isKinematic = false;
        link.SetContinuous(true);
        link.capsuleEnabled = true;
        link.isOnFloor = false;
        return true;
    }
}

/// <summary>The player's physics body, capsule collider and controller, reached by class and member name.</summary>
public readonly struct PlayerBodyLink
{
    readonly Component body, capsule, controller;

    PlayerBodyLink(Component body, Component capsule, Component controller)
    {
        this.body = body; this.capsule = capsule; this.controller = controller;
    }

    public static PlayerBodyLink Of(SceneObject player)
    {
        if (player == null) return default;
        // Walks up the base types, so a subclass of the named class matches too. Names are
        // compared without namespace, and the first matching component wins.
        Component Find(string type)
        {
            foreach (var c in player.Components)
                for (var t = c?.GetType(); t != null; t = t.BaseType)
                    if (t.Name == type) return c;
            return null;
        }
        return new PlayerBodyLink(Find("PhysicsBody"), Find("CapsuleCollider"), Find("characterMovement"));
    }

    public bool isKinematic { get => Get<bool>(body, "isKinematic"); set => Set(body, "isKinematic", value); }
    public bool isTrigger { get => Get<bool>(capsule, "isTrigger"); set => Set(capsule, "isTrigger", value); }
    public bool capsuleEnabled { get => Get<bool>(capsule, "enabled"); set => Set(capsule, "enabled", value); }
    public float mouseY { get => Get<float>(controller, "mouseY"); set => Set(controller, "mouseY", value); }
    public bool crouch { get => Get<bool>(controller, "b_Crouch"); set => Set(controller, "b_Crouch", value); }
    public bool isOnFloor { get => Get<bool>(controller, "isOnFloor"); set => Set(controller, "isOnFloor", value); }
    /// <summary>
    /// Falls back to 1 rather than 0, so restoring a crouch without a controller does not flatten
    /// the player.
    /// </summary>
    public float targetScaleCrouch => controller != null ? Get<float>(controller, "targetScaleCrouch") : 1f;

    /// <summary>Collision detection: continuous (true) or discrete (false).</summary>
    public void SetContinuous(bool continuous)
    {
        var m = Member(body, "collisionDetectionMode", out var type);
        if (m == null) return;
        if (type.IsEnum)
        {
            // Takes the first enum name with the prefix, in value order: with Discrete = 0,
            // Continuous = 1, ContinuousDynamic = 2, true selects Continuous.
            var name = Enum.GetNames(type).FirstOrDefault(n => n.StartsWith(continuous ? "Continuous" : "Discrete", StringComparison.Ordinal));
            if (name != null) SetValue(m, body, Enum.Parse(type, name));
        }
        else if (type == typeof(bool)) SetValue(m, body, continuous);
    }

    const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// A public field is preferred over a property, and a property without a setter counts as
    /// absent even for reading. On null, type is null too.
    /// </summary>
    static MemberInfo Member(object o, string name, out Type type)
    {
        type = null;
        if (o == null) return null;
        var t = o.GetType();
        if (t.GetField(name, Flags) is { } f) { type = f.FieldType; return f; }
        if (t.GetProperty(name, Flags) is { CanWrite: true } p) { type = p.PropertyType; return p; }
        return null;
    }

    static T Get<T>(object o, string name)
    {
        var m = Member(o, name, out var type);
        // The type must match exactly, as unboxing to another type would throw: a double mouseY
        // reads as 0 and is not converted.
        if (m == null || type != typeof(T)) return default;
        return (T)(m is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)m).GetValue(o));
    }

    static void Set<T>(object o, string name, T value)
    {
        var m = Member(o, name, out var type);
        // Same exact match as in Get, so a member of another type is silently left unchanged.
        if (m != null && type == typeof(T)) SetValue(m, o, value);
    }

    static void SetValue(MemberInfo m, object o, object value)
    {
        if (m is FieldInfo f) f.SetValue(o, value); else ((PropertyInfo)m).SetValue(o, value);
    }
}
