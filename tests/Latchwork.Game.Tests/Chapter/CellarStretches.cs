// The cellar stretches of the chapter playthrough: from the foot of the ladder to the ending and the main menu.
// The player walks to each board with the keys, turns with the mouse until the board's icon sits under the
// reticule and clicks it; in the close view it clicks and carries the pieces where the focus camera shows
// them. The lever panel and the pipes board first, then a save from the pause menu and a load of it; then the
// great clock (the small gear from the study's safe comes from the bag onto its tray; the spare pin is a
// decoy), whose dial, once it runs, shows the colours the cylinder lock wants; the logic lock, a clue read on
// the clue screen, the cylinder lock, the door both locks held, the passage, the ending, and one key to the
// main menu.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Game.Tests.Behavior;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    const int SmallGear = 3;

    static SceneObject Cellar(string path) => SceneObject.Find(path);
    static T Puzzle<T>(string path) where T : Component => SceneObject.Find(path).GetComponent<T>();
    static bool Solved(string board) => Puzzle<actionsWhenPuzzleIsSolved>(board).b_actionsWhenPuzzleIsSolved;

    /// <summary>Free play again: no page, no close view, the camera home, the controls on.</summary>
    static bool FreePlay() =>
        Gm.b_InputIsActivated && !Gm.b_Ingame_Pause && !Gm.b_focusModeIsActivated && Gm.navigationList.Count == 0
        && Gm._focusCamEffect.b_MovementEnded && Saves.runningSequence == null;

    /// <summary>The board in its close view and taking input.</summary>
    static bool InFocus(string board) =>
        Gm.b_focusModeIsActivated && Gm._focusCamEffect.b_MovementEnded
        && Puzzle<conditionsToAccessThePuzzle>(board).b_PuzzleIsActivated;

    /// <summary>The owned lists and what each cellar board says of itself, for comparing across a load.</summary>
    static string CellarState() => string.Join("\n",
        "inventory " + string.Join(",", Gm.currentPlayerInventoryList) + " / " + string.Join(",", Gm.currentPlayerInventoryObjectVisibleList),
        "diary " + string.Join(",", Gm.currentPlayerDiaryList),
        "levers " + Solved("LeverPanel"), "pipes " + Solved("PipesBoard"), "gears " + Solved("GearsBoard"),
        "logic " + Solved("LogicBoard"), "cylinders " + Solved("CylinderLock"),
        "lamp " + Cellar("Bench_Lamp").GetComponent<MeshRenderer>().enabled,
        "tank " + (Cellar("Water").transform.localScale.Y > 0.5f));

    private static partial IEnumerable<(string, Step)> CellarStretches(EngineLoop loop)
    {
        string saved = null, before = null, owned = null;

        foreach (var s in new[]
                 {
                     Until("the cellar", () => loop.ActiveScene.name == "Level2" && Saves.b_IngameDataHasBeenLoaded && FreePlay()),
                     Check(() =>
                     {
                         Assert.Contains(SmallGear, Gm.currentPlayerInventoryList);
                         Assert.True(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(SmallGear)], "the small gear is in the bag");
                         Assert.False(Cellar("Bench_Lamp").GetComponent<MeshRenderer>().enabled);
                         owned = CellarState();
                     }),
                 })
            yield return ("the cellar", s);

        // The lever panel on the east wall lights the bench lamp.
        foreach (var s in Board("LeverPanel", new Vector3(1.55f, 0f, 0.45f), "/Cellar_LeverPanel/LeverPanel/IconPosition"))
            yield return ("the lever panel", s);
        yield return ("the lever panel", Shot("cellar puzzle"));
        // The presses found breadth first from the levers as they stand (a press moves a lever and its links one notch).
        yield return ("the lever panel", Steps(() =>
        {
            var levers = Puzzle<LeverPuzzle>("LeverPanel");
            return DemoBoardPuzzleTests.LeverSolution(levers)
                .Select(lever => ClickWorld(() => levers.tilesList[lever].transform.Find("Handle").position));
        }));
        foreach (var s in new[]
                 {
                     Until("the bench lamp", () => Solved("LeverPanel") && FreePlay()),
                     Check(() => Assert.True(Cellar("Bench_Lamp").GetComponent<MeshRenderer>().enabled)),
                 })
            yield return ("the lever panel", s);

        // The pipes board on the west wall fills the cooling tank: each tile of the way is turned until it
        // points along it (the tiles it drags along lie off the way).
        foreach (var s in Board("PipesBoard", new Vector3(-1.55f, 0f, 0.55f), "/Cellar_PipesBoard/PipesBoard/IconPosition"))
            yield return ("the pipes board", s);
        foreach (var (tile, state) in new[] { (1, 2), (5, 0), (6, 2), (10, 0) })
            for (int i = 0; i < 4; i++)
                yield return ("the pipes board", Unless(() => Puzzle<PipesPuzzle>("PipesBoard") is var pipes && (pipes.inGamePipesPositionList[tile] == state || pipes.b_PuzzleSolved),
                    ClickWorld(() => Puzzle<PipesPuzzle>("PipesBoard").tilesList[tile].transform.Find("Plate").position)));
        foreach (var s in new[]
                 {
                     Until("the cooling tank", () => Solved("PipesBoard") && FreePlay()),
                     Check(() => Assert.True(Cellar("Water").transform.localScale.Y > 0.5f, "the tank is full")),
                 })
            yield return ("the pipes board", s);

        // Save from the pause menu with two boards solved, then load that save from the pause menu.
        foreach (var s in new[]
                 {
                     Press(KeyCode.Escape), Until("the pause menu", () => Shown("MainMenu") && Gm.b_Ingame_Pause),
                     Click("Btn_Save"), Until("the save", () => Saves.b_saveProcessFinished && Saves.runningSequence == null),
                     Check(() =>
                     {
                         saved = Records(loop);
                         before = CellarState();
                         Assert.Contains("0_Level2_Objs", saved);
                         Assert.Equal("Game saved.", SceneObject.Find("Txt_Validation").GetComponent<Text>().text);
                     }),
                     Click("Btn_Load"), Click("Btn_Yes"),
                     Until("the loaded cellar", () => loop.ActiveScene.name == "Level2" && Saves.b_IngameDataHasBeenLoaded && FreePlay()),
                     Wait(10),
                     Check(() =>
                     {
                         Assert.Equal(before, CellarState());
                         Assert.True(Solved("LeverPanel") && Solved("PipesBoard"));
                         Assert.Equal(saved, Records(loop));
                     }),
                 })
            yield return ("save and load in the cellar", s);

        // The great clock: its board opens with the small gear, which goes from the bag onto the tray. The
        // small gear tried on the spare pin first (it takes it, but drives nothing), then the train.
        foreach (var s in Board("GearsBoard", new Vector3(1.5f, 0f, -0.6f), "/Cellar_GreatClock/GearsBoard/Icon"))
            yield return ("the great clock", s);
        foreach (var s in new[]
                 {
                     Check(() => Assert.False(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(SmallGear)], "the small gear left the bag")),
                     Until("the small gear on the tray", () => Piece("GearsBoard", "Home_2").gameObject.activeInHierarchy),
                     Carry("GearsBoard", "Home_2", "Slot_4"),
                     Check(() => Assert.True(OnPin("GearsBoard", "Home_2", "Slot_4") && !Solved("GearsBoard"), "the spare pin takes the small gear and drives nothing")),
                     Carry("GearsBoard", "Home_1", "Slot_1"),
                     Carry("GearsBoard", "Home_3", "Slot_3"),
                     Check(() => Assert.True(OnPin("GearsBoard", "Home_1", "Slot_1") && OnPin("GearsBoard", "Home_3", "Slot_3") && !Solved("GearsBoard"))),
                     Carry("GearsBoard", "Home_2", "Slot_2"),
                     Until("the clock runs", () => Solved("GearsBoard") && FreePlay()),
                     Check(() => Assert.True(Shown("Dial_Lamp"), "the dial is lit and shows its colours")),
                 })
            yield return ("the great clock", s);

        // The door's logic lock: each tumbler into the place that takes it.
        foreach (var s in Board("LogicBoard", new Vector3(-1.4f, 0f, 1.5f), "/Cellar_DoorLock/LogicBoard/Icon"))
            yield return ("the logic lock", s);
        foreach (var s in new[]
                 {
                     Carry("LogicBoard", "Rack_1", "Place_0"),
                     Check(() => Assert.True(Piece("LogicBoard", "Rack_1").localPosition.LengthSquared() < 1e-10f, "a round tumbler in a square place goes back")),
                     Carry("LogicBoard", "Rack_0", "Place_0"), Carry("LogicBoard", "Rack_1", "Place_1"),
                     Carry("LogicBoard", "Rack_2", "Place_2"), Carry("LogicBoard", "Rack_3", "Place_3"),
                     Until("the logic lock open", () => Solved("LogicBoard") && FreePlay()),
                 })
            yield return ("the logic lock", s);

        // The cylinder lock: first a clue from the clue screen, then each drum turned to the colour the clock's
        // dial shows in its place.
        foreach (var s in Board("CylinderLock", new Vector3(0.15f, 0f, 1.45f), "/Cellar_CylinderLock/CylinderLock/IconPosition"))
            yield return ("the cylinder lock", s);
        foreach (var s in new[]
                 {
                     Click("btn_Clue"), Until("the clue screen", () => Gm.navigationList.Count > 0 && Gm.navigationList[^1] == "Clue"),
                     Click("Btn_Unlock"),
                     Until("the first clue", () => !Puzzle<conditionsToAccessThePuzzle>("CylinderLock").objClueBox.clueList[0].b_Lock),
                     Click("Btn_Close"), Until("back at the lock", () => InFocus("CylinderLock")),
                 })
            yield return ("the cylinder lock", s);
        // Left to right, each drum until it shows the dial's colour; a second pass mends a drum another one dragged.
        yield return ("the cylinder lock", Steps(() =>
        {
            var drums = Puzzle<cylinderPuzzle>("CylinderLock");
            return Enumerable.Range(0, 2).SelectMany(_ => Enumerable.Range(0, drums.tilesList.Count)).SelectMany(n =>
                Enumerable.Range(0, drums.HowManyCylinderPosition).Select(_ =>
                    Unless(() => drums.b_PuzzleSolved || drums.inGameCylinderPositionList[n] == DialSymbol(n),
                        ClickWorld(() => drums.tilesList[n].transform.Find("Drum").position))));
        }));
        yield return ("the cylinder lock", Until("the cylinder lock open", () => Solved("CylinderLock") && FreePlay()));

        // The door both locks held, the passage behind it, the ending, one key to the main menu.
        Wexa_TheEnd End() => Cellar("Cellar_Ending").GetComponent<Wexa_TheEnd>();
        foreach (var s in new[]
                 {
                     WalkTo(new Vector3(-0.3f, 0f, 1.2f)),
                     AimAndClick("/Cellar_CylinderLock/Cellar_Door/Leaf_Pivot/Icon"),
                     Until("the door open", () => Puzzle<objTranslateRotate>("Cellar_Door").b_objStateOpen),
                     WalkTo(new Vector3(-0.6f, 0f, 3.1f), () => End().b_EndActivated),
                     Until("the ending", () => End() is var end && end.b_EndActivated && Shown("Canvas_TheEnd") && end.objPressAnyKey != null && end.objPressAnyKey.activeInHierarchy),
                     Check(() =>
                     {
                         Assert.False(Gm.b_InputIsActivated);
                         Assert.False(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(SmallGear)], "the small gear stays in the clock");
                         Assert.True(Solved("GearsBoard") && Solved("LogicBoard") && Solved("CylinderLock"));
                     }),
                     Shot("ending"),
                     Press(KeyCode.Space),
                     Until("the main menu", () => loop.ActiveScene.name == "MainMenu" && Shown("Btn_LoadGame")),
                     Check(() =>
                     {
                         Assert.False(Gm.b_Ingame_Pause);
                         Assert.True(Gm.b_InputIsActivated);
                         Assert.True(SceneObject.Find("Btn_LoadGame").GetComponent<Selectable>().interactable, "the slot can be loaded");
                         // The ending saves nothing: the slot holds the cellar as it was saved, two boards solved.
                         Assert.Equal(saved, Records(loop));
                     }),
                 })
            yield return ("the ending", s);
    }

    /// <summary>The symbol the clock's dial shows in place <paramref name="drum"/>: the drum's own symbol of
    /// that colour.</summary>
    static int DialSymbol(int drum)
    {
        Assert.True(Shown("Dial_Lamp"), "the dial shows no colours before the clock runs");
        var shown = Cellar("Dial_Lamp").transform.Find("Symbol_" + drum).GetComponent<MeshRenderer>().material.color;
        var drumObject = Puzzle<cylinderPuzzle>("CylinderLock").tilesList[drum].transform;
        for (int k = 0; ; k++)
        {
            var symbol = drumObject.Find("Symbol_" + k);
            Assert.True(symbol != null, $"drum {drum} has no symbol of the dial's colour {shown}");
            if (symbol.GetComponent<MeshRenderer>().material.color == shown) return k;
        }
    }

    static Transform Piece(string board, string at) => Cellar(board).transform.Find(at).GetChild(0);

    /// <summary>The piece from <paramref name="home"/> sits on the pin of <paramref name="slot"/>.</summary>
    static bool OnPin(string board, string home, string slot) =>
        Vector3.DistanceSquared(Piece(board, home).position, Cellar(board).transform.Find(slot).GetChild(0).position) < 1e-10f;

    /// <summary>Walks to the board, aims at its icon, clicks it and waits for its close view.</summary>
    static IEnumerable<Step> Board(string board, Vector3 stand, string icon) => new[]
    {
        Until("free play", FreePlay),
        WalkTo(stand),
        AimAndClick(icon),
        Until(board + " in focus", () => InFocus(board)),
        Wait(3),
    };

    // ---- Temporary copies of the step primitives, until ChapterSteps.cs lands. ----

    static Transform Head => Gm.currentPlayer?.GetComponent<characterMovement>()?.objCamera;

    static float Wrap(float deg) { while (deg > 180f) deg -= 360f; while (deg < -180f) deg += 360f; return deg; }
    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>Moves the mouse to turn the head part of the way towards <paramref name="target"/>; the
    /// degrees still to turn.</summary>
    static float TurnTowards(InputDevices d, Vector3 target, float gain)
    {
        var head = Head;
        var fwd = head.forward;
        float pitch = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
        var to = target - head.position;
        float wantPitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        float ex = Wrap(Yaw(to) - Yaw(fwd)), ey = wantPitch - pitch;
        float dx = Math.Clamp(ex * gain, -25f, 25f), dy = Math.Clamp(-ey * gain, -25f, 25f);
        // After a scene load the look waits for the mouse's first vertical move, as a hand on the mouse makes.
        if (!Gm.mouseWaitUnitlFirstMouseMove && MathF.Abs(dy) < 1f) dy = 1f;
        if (MathF.Abs(dx) > 0.05f || MathF.Abs(dy) > 0.05f) d.MoveMouse(dx, dy);
        return MathF.Max(MathF.Abs(ex), MathF.Abs(ey));
    }

    /// <summary>Turns towards <paramref name="stand"/> and walks there with W, then lets the body come to rest
    /// (or stops at once when <paramref name="arrived"/> holds).</summary>
    static Step WalkTo(Vector3 stand, Func<bool> arrived = null)
    {
        int rest = -1;
        return (d, f) =>
        {
            Assert.True(f < 900, $"the walk to {stand}: not there in 900 frames (at {Head?.position}, facing {Head?.forward}, movement {Gm.b_AllowCharacterMovment}/{Gm.b_bodyMovement}, loaded {Saves.b_IngameDataHasBeenLoaded}, cursor {EngineLoop.Current.Input.lockState})");
            if (arrived != null && arrived()) { d.SetKey(KeyCode.W, false); return true; }
            var head = Head;
            if (head == null) return false;
            if (rest >= 0) return f - rest >= 20;
            var to = stand - head.position;
            to.Y = 0f;
            float dist = to.Length();
            if (dist <= 0.2f) { d.SetKey(KeyCode.W, false); rest = f; return false; }
            TurnTowards(d, new Vector3(stand.X, head.position.Y, stand.Z), 0.6f);
            d.SetKey(KeyCode.W, MathF.Abs(Wrap(Yaw(to) - Yaw(head.forward))) < 15f);
            return false;
        };
    }

    /// <summary>Turns until the icon of <paramref name="target"/> sits under the reticule, then clicks it.</summary>
    static Step AimAndClick(string target)
    {
        int clicked = -1;
        return (d, f) =>
        {
            Assert.True(f < 900, $"aiming at {target}: its icon never came under the reticule");
            if (clicked >= 0)
            {
                d.SetKey(KeyCode.Mouse0, f == clicked);
                return f >= clicked + 2;
            }
            var o = SceneObject.Find(target);
            if (o == null || Head == null) return false;
            TurnTowards(d, o.transform.position, 0.5f);
            var icons = Gm.canvasPlayerInfos;
            int i = icons.gameobjectList.IndexOf(o);
            if (i < 0 || !icons.objrefList[i].activeSelf) return false;
            var at = icons.objrefList[i].GetComponent<UIRect>().screenRect.center;
            if (Vector2.Distance(at, new Vector2(Screen.width / 2f, Screen.height / 2f)) < 6f) clicked = f + 1;
            return false;
        };
    }

    /// <summary>Moves the mouse onto the point where the camera shows <paramref name="world"/>, presses and lets go.</summary>
    static Step ClickWorld(Func<Vector3> world) => (d, f) =>
    {
        if (f == 0) { var s = Camera.main.WorldToScreenPoint(world()); d.SetMousePosition(s.X, s.Y); }
        d.SetKey(KeyCode.Mouse0, f == 1);
        return f >= 4;
    };

    /// <summary>Holds the mouse button on the piece at <paramref name="from"/> (a home or slot holding it), carries it
    /// to the slot <paramref name="to"/> and lets go there.</summary>
    static Step Carry(string board, string from, string to) => (d, f) =>
    {
        Vector2 At(Vector3 p) { var s = Camera.main.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        if (f == 0) { var p = At(Piece(board, from).position); d.SetMousePosition(p.X, p.Y); }
        d.SetKey(KeyCode.Mouse0, f is >= 1 and < 7);
        if (f is >= 2 and < 7)
        {
            var p = Vector2.Lerp(At(Piece(board, from).position), At(Cellar(board).transform.Find(to).position), (f - 1) / 5f);
            d.SetMousePosition(p.X, p.Y);
        }
        return f >= 16;
    };

    /// <summary>The steps <paramref name="make"/> gives when this step is reached (made from what the game shows
    /// then), played in order.</summary>
    static Step Steps(Func<IEnumerable<Step>> make)
    {
        List<Step> list = null;
        int index = 0, start = 0;
        return (d, f) =>
        {
            list ??= make().ToList();
            while (index < list.Count)
            {
                if (!list[index](d, f - start)) return false;
                index++;
                start = f + 1;
                return index >= list.Count;
            }
            return true;
        };
    }

    /// <summary>Skips <paramref name="step"/> when <paramref name="done"/> already holds.</summary>
    static Step Unless(Func<bool> done, Step step)
    {
        bool skip = false;
        return (d, f) => (f == 0 && (skip = done())) || skip || step(d, f);
    }
}
