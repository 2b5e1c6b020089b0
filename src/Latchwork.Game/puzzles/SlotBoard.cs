// SlotBoard: the board rules that the gears and logics puzzles share. A board has slots (a pivot each,
// whose parent is the slot's marker) and as many pieces (a home object each, whose first child is the
// piece itself); a piece stands on a slot when it is exactly at the slot's pivot. A slot takes only pieces
// of its axis type and is satisfied by one of its axis and piece type; a decoy slot needs nothing. The
// check below runs every frame while a board is playable: a piece newly put on a recorded slot sends the
// recorded one home, pieces of the wrong axis are pushed home, the records are rebuilt from the positions,
// and the board is solved when every real slot is satisfied. It also places the pieces for a new game, a
// reset or a load, and reads the save body back. Lists shorter than the slot count are read as "no entry"
// (an axis type no piece has, not a decoy), so a badly configured board stays unsolved instead of failing.
using System.Globalization;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public sealed class SlotBoard
{
    /// <summary>Slot p's pivot.</summary>
    public readonly List<SceneObject> pivots;
    /// <summary>Piece i's home object (its first child is the piece).</summary>
    public readonly List<SceneObject> homes;
    /// <summary>Axis type of piece i.</summary>
    public readonly Func<int, int> axisOf;
    /// <summary>Gear or logic type of piece i.</summary>
    public readonly Func<int, int> typeOf;
    public readonly List<int> axisTypes;
    public readonly List<int> pieceTypes;
    public readonly List<bool> decoys;

    public SlotBoard(List<SceneObject> pivots, List<SceneObject> homes, Func<int, int> axisOf, Func<int, int> typeOf,
        List<int> axisTypes, List<int> pieceTypes, List<bool> decoys)
    {
        this.pivots = pivots ?? new();
        this.homes = homes ?? new();
        this.axisOf = axisOf;
        this.typeOf = typeOf;
        this.axisTypes = axisTypes ?? new();
        this.pieceTypes = pieceTypes ?? new();
        this.decoys = decoys ?? new();
    }

    public int SlotCount => pivots.Count;
    public int PieceCount => homes.Count;

    /// <summary>Two points count as the same below this squared distance.</summary>
    public const float SameSquared = 1e-10f;

    /// <summary>The piece of home <paramref name="i"/> (its first child), or null.</summary>
    public Transform Piece(int i)
    {
        if (i < 0 || i >= homes.Count || homes[i] == null) return null;
        var t = homes[i].transform;
        return t.childCount > 0 ? t.GetChild(0) : null;
    }

    Transform Pivot(int p) => p >= 0 && p < pivots.Count && pivots[p] != null ? pivots[p].transform : null;

    /// <summary>True when piece <paramref name="i"/> stands exactly on slot <paramref name="p"/>'s pivot.</summary>
    public bool StandsOn(int i, int p)
    {
        var piece = Piece(i);
        var pivot = Pivot(p);
        return piece != null && pivot != null && Vector3.DistanceSquared(piece.position, pivot.position) < SameSquared;
    }

    static T At<T>(List<T> list, int i, T missing) => i >= 0 && i < list.Count ? list[i] : missing;

    /// <summary>Piece i's axis type matches slot p's (a missing slot entry matches nothing).</summary>
    public bool AxisFits(int i, int p) => p >= 0 && p < axisTypes.Count && axisOf(i) == axisTypes[p];

    public bool TypeFits(int i, int p) => p >= 0 && p < pieceTypes.Count && typeOf(i) == pieceTypes[p];

    public bool IsDecoy(int p) => At(decoys, p, false);

    /// <summary>Home by position and rotation (local zero).</summary>
    public void SendHome(int i)
    {
        var piece = Piece(i);
        if (piece == null) return;
        piece.localPosition = Vector3.Zero;
        piece.localRotation = Quaternion.Identity;
    }

    /// <summary>Piece i stands on slot p with the pivot's world rotation.</summary>
    public void PutOn(int i, int p)
    {
        var piece = Piece(i);
        var pivot = Pivot(p);
        if (piece == null || pivot == null) return;
        piece.SetPositionAndRotation(pivot.position, pivot.rotation);
    }

    /// <summary>Both per-slot records hold one entry a slot (missing entries added, extra ones dropped).</summary>
    public void Fit(List<int> positions, List<bool> satisfied)
    {
        int n = SlotCount;
        while (positions.Count < n) positions.Add(-1);
        if (positions.Count > n) positions.RemoveRange(n, positions.Count - n);
        if (satisfied == null) return;
        while (satisfied.Count < n) satisfied.Add(false);
        if (satisfied.Count > n) satisfied.RemoveRange(n, satisfied.Count - n);
    }

    /// <summary>Records the board from the piece positions and tells whether it is solved:
    /// 1. a piece of the slot's axis newly standing on a recorded slot sends the recorded piece home;
    /// 2. a piece of another axis is pushed home (by position), one of the slot's axis is recorded (the last
    ///    in piece order) and takes the pivot's rotation;
    /// 3. a slot is satisfied when a piece of its axis and type stands on it;
    /// solved when there are no slots or every slot is satisfied or a decoy.</summary>
    public bool Check(List<int> positions, List<bool> satisfied)
    {
        Fit(positions, satisfied);
        int slots = SlotCount, pieces = PieceCount;
        for (int p = 0; p < slots; p++)
        {
            int recorded = positions[p];
            for (int i = 0; i < pieces; i++)
            {
                if (!StandsOn(i, p) || !AxisFits(i, p) || i == recorded || recorded == -1) continue;
                SendHome(recorded);
                break;
            }
            positions[p] = -1;
        }
        for (int p = 0; p < slots; p++)
            for (int i = 0; i < pieces; i++)
            {
                if (!StandsOn(i, p)) continue;
                if (!AxisFits(i, p))
                {
                    Piece(i).localPosition = Vector3.Zero;
                    continue;
                }
                positions[p] = i;
                Piece(i).rotation = pivots[p].transform.rotation;
            }
        bool solved = true;
        for (int p = 0; p < slots; p++)
        {
            satisfied[p] = false;
            for (int i = 0; i < pieces; i++)
                if (StandsOn(i, p) && AxisFits(i, p) && TypeFits(i, p))
                {
                    satisfied[p] = true;
                    break;
                }
            if (!satisfied[p] && !IsDecoy(p)) solved = false;
        }
        return solved;
    }

    /// <summary>New game or reset: free pieces home, fixed pieces on the slot of their own index (local
    /// rotation zero in both cases).</summary>
    public void PlaceForNewGame(List<bool> startsAtHome)
    {
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = Piece(i);
            if (piece == null) continue;
            if (At(startsAtHome, i, true)) piece.localPosition = Vector3.Zero;
            else if (Pivot(i) is { } pivot) piece.position = pivot.position;
            piece.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>After a load: every recorded piece on its recorded slot (the first slot that records it), free
    /// unrecorded pieces home, fixed unrecorded pieces on their own slot. Records naming no piece are cleared.</summary>
    public void PlaceFromRecords(List<int> positions, List<bool> startsAtHome)
    {
        Fit(positions, null);
        var placed = new bool[PieceCount];
        for (int p = 0; p < positions.Count; p++)
        {
            int i = positions[p];
            if (i < 0 || i >= PieceCount || placed[i] || Piece(i) == null)
            {
                positions[p] = -1;
                continue;
            }
            PutOn(i, p);
            placed[i] = true;
        }
        for (int i = 0; i < PieceCount; i++)
        {
            if (placed[i]) continue;
            if (At(startsAtHome, i, true)) SendHome(i);
            else PutOn(i, i);
        }
    }

    /// <summary>Integer field <paramref name="k"/>, -1 when absent or not a number.</summary>
    public static int IntField(string[] codes, int k) =>
        k >= 0 && k < codes.Length && int.TryParse(codes[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : -1;
}
