// GearsPuzzle: a board of axles onto which the player carries gears with the drag-and-drop selection. A
// slot takes only gears of its axis type and is satisfied by a gear of its gear type; decoy slots need no
// gear; fixed gears stand on their own slot from the start and cannot be taken. A gear dropped so that it
// overlaps another goes home (its GearCheckCollision). When every real slot is satisfied the axles and the
// gears on them spin for two seconds (200 degrees) while the solved sequence plays. The save body is the
// gear recorded on each slot, then each slot's satisfied flag; a load puts every recorded gear back on its
// slot.
using System.Collections;
using System.Numerics;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public class GearsPuzzle : SlotBoardPuzzle
{
    public List<SceneObject> pivotGearList = new();
    public List<SceneObject> GearList = new();
    public List<int> GearsTypeList = new();
    public List<bool> AxisRotationRight = new();
    public List<bool> GearsUseOrFakeList = new();
    public List<bool> GearsInitPositionWhenStart = new();
    public List<int> GearsPositionList = new();
    public List<int> inGameGearsPositionList = new();
    public List<Gear> pGearList = new();
    public List<GearCheckCollision> pGearOnTriggerList = new();
    public SceneObject currentSelectedObject;
    public List<bool> gearAssociatedToAxisWhenGameSolvedNeedToRotate = new();
    // Editor layout; nothing reads them at run time.
    public int HowManyGearsPosition = 2;
    public int _Column = 3;
    public int _NumberOfKey = 10;
    public int SquareSize = 80;
    public bool VisualizeSprite = true;

    /// <summary>Seconds the solved spin lasts, and its speed in degrees a second.</summary>
    public const float SpinSeconds = 2f, SpinSpeed = 100f;

    protected override SlotBoard MakeBoard() => new(pivotGearList, GearList,
        i => GearOf(i)?.i_AxisType ?? int.MinValue, i => GearOf(i)?.i_GearType ?? int.MinValue,
        AxisTypeList, GearsTypeList, GearsUseOrFakeList);

    Gear GearOf(int i) => i < pGearList.Count && pGearList[i] != null ? pGearList[i]
        : i < GearList.Count && GearList[i] != null ? GearList[i].GetComponent<Gear>() : null;

    protected override (string, string, (string, int)[], (string, int)[]) ListNames() => (nameof(pivotGearList), nameof(GearList),
        new[] { (nameof(AxisTypeList), AxisTypeList.Count), (nameof(GearsTypeList), GearsTypeList.Count),
            (nameof(GearsUseOrFakeList), GearsUseOrFakeList.Count), (nameof(AxisRotationRight), AxisRotationRight.Count) },
        new[] { (nameof(GearsInitPositionWhenStart), GearsInitPositionWhenStart.Count) });

    protected override Type PieceComponent => typeof(Gear);

    protected override List<int> Positions => inGameGearsPositionList;
    protected override List<bool> StartsAtHome => GearsInitPositionWhenStart;
    protected override List<int> StartRecord => GearsPositionList;

    protected override void CollectPieces()
    {
        pGearList.Clear();
        pGearOnTriggerList.Clear();
        for (int i = 0; i < GearList.Count; i++)
        {
            pGearList.Add(GearList[i] != null ? GearList[i].GetComponent<Gear>() : null);
            var piece = Board.Piece(i);
            pGearOnTriggerList.Add(piece != null ? piece.GetComponent<GearCheckCollision>() : null);
        }
    }

    /// <summary>A fixed gear is tagged "GearFixed" (no selection takes it, overlaps still see it); its
    /// slot's marker and its home are untagged, so no other gear is put there.</summary>
    protected override void FixPiece(int i)
    {
        var piece = Board.Piece(i);
        if (piece != null) piece.gameObject.tag = "GearFixed";
        var marker = pivotGearList[i] != null ? pivotGearList[i].transform.parent : null;
        if (marker != null) marker.gameObject.tag = "Untagged";
        if (GearList[i] != null) GearList[i].tag = "Untagged";
    }

    protected override void BeforeCheck()
    {
        if (dragAndDrop != null && dragAndDrop.currentSelectedGameObject != null) currentSelectedObject = dragAndDrop.currentSelectedGameObject;
    }

    public override void puzzleSolved()
    {
        if (!b_PuzzleSolved) StartRoutine(I_gearsRotations());
        base.puzzleSolved();
    }

    /// <summary>New game or reset: free gears home, fixed gears on their slot, satisfied flags from the fixed
    /// flags (the next check rebuilds them). After a load: every recorded gear on its slot.</summary>
    public override void initCurrentPosition(string s_SaveState)
    {
        base.initCurrentPosition(s_SaveState);
        if (s_SaveState is "" or "SaveDoesntExist" or null)
            for (int i = 0; i < Math.Min(GearList.Count, inGameAxis.Count); i++)
                inGameAxis[i] = i < GearsInitPositionWhenStart.Count && !GearsInitPositionWhenStart[i];
    }

    /// <summary>The solved spin: every real axle, and every gear standing on a real axle, turns about its own
    /// forward axis for two seconds; gear i turns in the direction of slot i.</summary>
    public IEnumerator I_gearsRotations()
    {
        float timer = 0f;
        var b = Board;
        gearAssociatedToAxisWhenGameSolvedNeedToRotate.Clear();
        int n = GearsPositionList.Count;
        for (int g = 0; g < n; g++)
        {
            bool turns = false;
            for (int j = 0; j < n && !turns; j++)
                turns = b.StandsOn(g, j) && !b.IsDecoy(j);
            gearAssociatedToAxisWhenGameSolvedNeedToRotate.Add(turns);
        }
        while (timer != SpinSeconds)
        {
            float dt = Time.deltaTime;
            timer = MoveTowards(timer, SpinSeconds, dt);
            for (int i = 0; i < pivotGearList.Count; i++)
            {
                float d = i < AxisRotationRight.Count && AxisRotationRight[i] ? -1f : 1f;
                var turn = new Vector3(0f, 0f, d * dt * SpinSpeed);
                if (!b.IsDecoy(i) && pivotGearList[i] != null) pivotGearList[i].transform.Rotate(turn, Space.Self);
                if (i < gearAssociatedToAxisWhenGameSolvedNeedToRotate.Count && gearAssociatedToAxisWhenGameSolvedNeedToRotate[i])
                    b.Piece(i)?.Rotate(turn, Space.Self);
            }
            yield return null;
        }
        yield return null;
    }

    /// <summary>Makes a gear piece rest: its mesh collider convex and a trigger, its body not kinematic.</summary>
    public void InitGearMeshColliderAndRigidbody(SceneObject refGear)
    {
        if (refGear == null) return;
        var mesh = refGear.GetComponent<MeshCollider>();
        if (mesh != null)
        {
            mesh.convex = true;
            mesh.isTrigger = true;
        }
        var body = refGear.GetComponent<PhysicsBody>();
        if (body != null) body.isKinematic = false;
    }

    protected override void WriteBody(StringBuilder sb)
    {
        foreach (var p in inGameGearsPositionList) Field(sb, p);
        foreach (var a in inGameAxis) Field(sb, a);
    }

    protected override int ReadBody(string[] codes)
    {
        PrepareBoard();
        int n = inGameGearsPositionList.Count;
        for (int k = 0; k < n; k++)
        {
            inGameGearsPositionList[k] = SlotBoard.IntField(codes, k + 1);
            inGameAxis[k] = n + 1 + k < codes.Length && codes[n + 1 + k] == "T";
        }
        initCurrentPosition("SaveExist");
        ShowPoppedUpObject(codes, 2 * n + 1);
        return 2 * n + 1;
    }
}
