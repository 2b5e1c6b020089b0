// LogicsPuzzle: a board of positions onto which the player carries pieces with the drag-and-drop
// selection; the gears board's rules without the solved spin and without refusing overlapping pieces. A
// slot takes only pieces of its axis type and is satisfied by a piece of its logic type; decoy slots need
// no piece; fixed pieces stand on their own slot and cannot be taken (their collider and their slot's are
// off). The save body is only the piece recorded on each slot; the satisfied flags are rebuilt at the next
// check.
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public class LogicsPuzzle : SlotBoardPuzzle
{
    public List<SceneObject> pivotLogicList = new();
    public List<SceneObject> LogicList = new();
    public List<int> LogicsTypeList = new();
    public List<bool> LogicsUseOrFakeList = new();
    public List<bool> LogicsInitPositionWhenStart = new();
    public List<int> LogicsPositionList = new();
    public List<int> inGameLogicsPositionList = new();
    public List<Logic> pLogicList = new();
    public List<LogicCheckCollision> pLogicOnTriggerList = new();
    // Editor layout; nothing reads them at run time.
    public List<Color> colorList = new() { Color.white };
    public int HowManyLogics = 8;
    public int SquareSize = 80;
    public int _Column = 3;
    public int _NumberOfKey = 10;

    protected override SlotBoard MakeBoard() => new(pivotLogicList, LogicList,
        i => LogicOf(i)?.i_AxisType ?? int.MinValue, i => LogicOf(i)?.i_LogicType ?? int.MinValue,
        AxisTypeList, LogicsTypeList, LogicsUseOrFakeList);

    Logic LogicOf(int i) => i < pLogicList.Count && pLogicList[i] != null ? pLogicList[i]
        : i < LogicList.Count && LogicList[i] != null ? LogicList[i].GetComponent<Logic>() : null;

    protected override (string, string, (string, int)[], (string, int)[]) ListNames() => (nameof(pivotLogicList), nameof(LogicList),
        new[] { (nameof(AxisTypeList), AxisTypeList.Count), (nameof(LogicsTypeList), LogicsTypeList.Count),
            (nameof(LogicsUseOrFakeList), LogicsUseOrFakeList.Count) },
        new[] { (nameof(LogicsInitPositionWhenStart), LogicsInitPositionWhenStart.Count) });

    protected override Type PieceComponent => typeof(Logic);

    protected override List<int> Positions => inGameLogicsPositionList;
    protected override List<bool> StartsAtHome => LogicsInitPositionWhenStart;
    protected override List<int> StartRecord => LogicsPositionList;

    protected override void CollectPieces()
    {
        pLogicList.Clear();
        pLogicOnTriggerList.Clear();
        for (int i = 0; i < LogicList.Count; i++)
        {
            pLogicList.Add(LogicList[i] != null ? LogicList[i].GetComponent<Logic>() : null);
            var piece = Board.Piece(i);
            pLogicOnTriggerList.Add(piece != null ? piece.GetComponent<LogicCheckCollision>() : null);
        }
    }

    /// <summary>A fixed piece is untagged and its collider and its slot marker's are off: it cannot be taken
    /// and its slot cannot be aimed at.</summary>
    protected override void FixPiece(int i)
    {
        var piece = Board.Piece(i);
        if (piece != null)
        {
            piece.gameObject.tag = "Untagged";
            var c = piece.GetComponent<Collider>();
            if (c != null) c.enabled = false;
        }
        var marker = pivotLogicList[i] != null ? pivotLogicList[i].transform.parent : null;
        var mc = marker != null ? marker.GetComponent<Collider>() : null;
        if (mc != null) mc.enabled = false;
    }

    protected override void WriteBody(StringBuilder sb)
    {
        foreach (var p in inGameLogicsPositionList) Field(sb, p);
    }

    protected override int ReadBody(string[] codes)
    {
        PrepareBoard();
        int n = inGameLogicsPositionList.Count;
        for (int k = 0; k < n; k++) inGameLogicsPositionList[k] = SlotBoard.IntField(codes, k + 1);
        initCurrentPosition("SaveExist");
        ShowPoppedUpObject(codes, n + 1);
        return n + 1;
    }
}
