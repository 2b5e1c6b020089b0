// The cellar stretches of the chapter playthrough: from the foot of the ladder to the ending and the main menu.
// The player walks to each board with the keys, turns with the mouse until the board's icon sits under the
// reticule and clicks it; in the close view it clicks and carries the pieces where the focus camera shows
// them. The lever panel and the pipes board first, then a save from the pause menu and a load of it; then the
// great clock (the small gear from the study's safe comes from the bag onto its tray; the spare pin is a
// decoy), whose dial, once it runs, shows the colours the cylinder lock wants (the player looks up and reads
// them); the logic lock, a clue read on the clue screen, the cylinder lock, the door both locks held, the
// passage, the ending, one key to the main menu, and its Load game page with the saved slot.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Game.Tests.Behavior;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    const int SmallGearItem = 3;

    static T Board<T>(string path) where T : Component => SceneObject.Find(path).GetComponent<T>();
    static bool BoardSolved(string board) => Board<actionsWhenPuzzleIsSolved>(board).b_actionsWhenPuzzleIsSolved;

    /// <summary>Free play again: no page, no close view, the camera home, the controls on.</summary>
    static bool InFreePlay() =>
        Gm.b_InputIsActivated && !Gm.b_Ingame_Pause && !Gm.b_focusModeIsActivated && Gm.navigationList.Count == 0
        && Gm._focusCamEffect.b_MovementEnded && Saves.runningSequence == null;

    /// <summary>The board in its close view and taking input.</summary>
    static bool BoardInFocus(string board) =>
        Gm.b_focusModeIsActivated && Gm._focusCamEffect.b_MovementEnded
        && Board<conditionsToAccessThePuzzle>(board).b_PuzzleIsActivated;

    /// <summary>The owned lists and what each cellar board says of itself, for comparing across a load.</summary>
    static string CellarState() => string.Join("\n",
        "inventory " + string.Join(",", Gm.currentPlayerInventoryList) + " / " + string.Join(",", Gm.currentPlayerInventoryObjectVisibleList),
        "diary " + string.Join(",", Gm.currentPlayerDiaryList),
        "levers " + BoardSolved("LeverPanel"), "pipes " + BoardSolved("PipesBoard"), "gears " + BoardSolved("GearsBoard"),
        "logic " + BoardSolved("LogicBoard"), "cylinders " + BoardSolved("CylinderLock"),
        "lamp " + SceneObject.Find("Bench_Lamp").GetComponent<MeshRenderer>().enabled + " " + Shown("Lamp_Light"),
        "tank " + (SceneObject.Find("Water").transform.localScale.Y > 0.5f));

    private static partial IEnumerable<(string, Step)> CellarStretches(EngineLoop loop)
    {
        string saved = null, before = null;
        List<int> items = null, documents = null;
        List<Color> dial = null;
        (Vector3 at, Vector3 facing) standing = default;

        foreach (var s in new[]
                 {
                     Until("the cellar", () => loop.ActiveScene.name == "Level2" && Saves.b_IngameDataHasBeenLoaded && InFreePlay()),
                     Check(() =>
                     {
                         Assert.Contains(SmallGearItem, Gm.currentPlayerInventoryList);
                         Assert.True(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(SmallGearItem)], "the small gear is in the bag");
                         Assert.False(SceneObject.Find("Bench_Lamp").GetComponent<MeshRenderer>().enabled);
                         items = new(Gm.currentPlayerInventoryList);
                         documents = new(Gm.currentPlayerDiaryList);
                     }),
                 })
            yield return ("the cellar", s);

        // The lever panel on the east wall lights the bench lamp.
        foreach (var s in ToBoard("LeverPanel", "/Cellar_LeverPanel/LeverPanel/FocusCamera", "/Cellar_LeverPanel/LeverPanel/IconPosition"))
            yield return ("the lever panel", s);
        yield return ("the lever panel", Shot("cellar puzzle"));
        // The presses found breadth first from the levers as they stand (a press moves a lever and its links one notch).
        yield return ("the lever panel", Then(() =>
        {
            var levers = Board<LeverPuzzle>("LeverPanel");
            return DemoBoardPuzzleTests.LeverSolution(levers)
                .Select(lever => ClickAt("lever " + lever, () => levers.tilesList[lever].transform.Find("Handle").position));
        }));
        foreach (var s in new[]
                 {
                     Until("the bench lamp", () => BoardSolved("LeverPanel") && InFreePlay()),
                     Check(() => Assert.True(SceneObject.Find("Bench_Lamp").GetComponent<MeshRenderer>().enabled)),
                 })
            yield return ("the lever panel", s);

        // The pipes board on the west wall fills the cooling tank: each tile of the way its third clue tells
        // (right, down, right, down, right from the inlet) is turned until it points along it (the tiles it
        // drags along lie off the way).
        foreach (var s in ToBoard("PipesBoard", "/Cellar_PipesBoard/PipesBoard/FocusCamera", "/Cellar_PipesBoard/PipesBoard/IconPosition"))
            yield return ("the pipes board", s);
        foreach (var (tile, state) in new[] { (1, 2), (5, 0), (6, 2), (10, 0) })
            for (int i = 0; i < 4; i++)
                yield return ("the pipes board", Unless(() => Board<PipesPuzzle>("PipesBoard") is var pipes && (pipes.inGamePipesPositionList[tile] == state || pipes.b_PuzzleSolved),
                    ClickAt("pipe tile " + tile, () => Board<PipesPuzzle>("PipesBoard").tilesList[tile].transform.Find("Plate").position)));
        foreach (var s in new[]
                 {
                     Until("the cooling tank", () => BoardSolved("PipesBoard") && InFreePlay()),
                     Check(() => Assert.True(SceneObject.Find("Water").transform.localScale.Y > 0.5f, "the tank is full")),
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
                         standing = (PlayerBody.transform.position, Head.forward);
                         Assert.Contains("0_Level2_Objs", saved);
                         Assert.Equal("Game saved.", SceneObject.Find("Txt_Validation").GetComponent<Text>().text);
                     }),
                     Click("Btn_Load"), Click("Btn_Yes"),
                     Until("the loaded cellar", () => loop.ActiveScene.name == "Level2" && Saves.b_IngameDataHasBeenLoaded && InFreePlay()),
                     Wait(10),
                     Check(() =>
                     {
                         Assert.Equal(before, CellarState());
                         Assert.True(Vector3.Distance(standing.at, PlayerBody.transform.position) < 0.01f, $"the player stood at {V(standing.at)}, loaded at {V(PlayerBody.transform.position)}");
                         Assert.True(Vector3.Dot(standing.facing, Head.forward) > 0.9999f, $"the player looked along {V(standing.facing)}, loaded along {V(Head.forward)}");
                         Assert.True(BoardSolved("LeverPanel") && BoardSolved("PipesBoard"));
                         Assert.Equal(saved, Records(loop));
                     }),
                 })
            yield return ("save and load in the cellar", s);

        // The great clock: its board opens with the small gear, which goes from the bag onto the tray. The
        // copper wheel tried beside the great wheel (too large: pushed back), the small gear on the spare pin
        // (it takes it, but drives nothing), then the train; the steel pinion is left on the tray.
        foreach (var s in ToBoard("GearsBoard", "/Cellar_GreatClock/FocusView_Gears", "/Cellar_GreatClock/GearsBoard/Icon"))
            yield return ("the great clock", s);
        foreach (var s in new[]
                 {
                     Check(() => Assert.False(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(SmallGearItem)], "the small gear left the bag")),
                     Until("the small gear on the tray", () => BoardPiece("GearsBoard", "Home_2").gameObject.activeInHierarchy),
                     Carry("GearsBoard", "Home_3", "Slot_1"),
                     Check(() => Assert.True(BoardPiece("GearsBoard", "Home_3").localPosition.LengthSquared() < 1e-10f, "the copper wheel is too large beside the great wheel")),
                     Carry("GearsBoard", "Home_2", "Slot_4"),
                     Check(() => Assert.True(OnPin("GearsBoard", "Home_2", "Slot_4") && !BoardSolved("GearsBoard"), "the spare pin takes the small gear and drives nothing")),
                     Carry("GearsBoard", "Home_1", "Slot_1"),
                     Carry("GearsBoard", "Home_3", "Slot_3"),
                     Check(() => Assert.True(OnPin("GearsBoard", "Home_1", "Slot_1") && OnPin("GearsBoard", "Home_3", "Slot_3") && !BoardSolved("GearsBoard"))),
                     Carry("GearsBoard", "Home_2", "Slot_2"),
                     Until("the clock runs", () => BoardSolved("GearsBoard") && InFreePlay()),
                     // The lit dial shows four colours under the hands: the player looks up and reads them.
                     Face("the clock's dial", At("/Cellar_GreatClock/Dial/Dial_Lamp")),
                     Check(() => dial = ReadDial()),
                 })
            yield return ("the great clock", s);

        // The door's logic lock: each tumbler into the place that takes it.
        foreach (var s in ToBoard("LogicBoard", "/Cellar_DoorLock/FocusView_Lock", "/Cellar_DoorLock/LogicBoard/Icon"))
            yield return ("the logic lock", s);
        foreach (var s in new[]
                 {
                     Carry("LogicBoard", "Rack_1", "Place_0"),
                     Check(() => Assert.True(BoardPiece("LogicBoard", "Rack_1").localPosition.LengthSquared() < 1e-10f, "a round tumbler in a square place goes back")),
                     Carry("LogicBoard", "Rack_0", "Place_0"), Carry("LogicBoard", "Rack_1", "Place_1"),
                     Carry("LogicBoard", "Rack_2", "Place_2"), Carry("LogicBoard", "Rack_3", "Place_3"),
                     Until("the logic lock open", () => BoardSolved("LogicBoard") && InFreePlay()),
                 })
            yield return ("the logic lock", s);

        // The cylinder lock: first a clue from the clue screen, then each drum turned to the colour the clock's
        // dial shows in its place.
        foreach (var s in ToBoard("CylinderLock", "/Cellar_CylinderLock/CylinderLock/FocusCamera", "/Cellar_CylinderLock/CylinderLock/IconPosition"))
            yield return ("the cylinder lock", s);
        foreach (var s in new[]
                 {
                     Click("btn_Clue"), Until("the clue screen", () => Gm.navigationList.Count > 0 && Gm.navigationList[^1] == "Clue"),
                     Click("Btn_Unlock"),
                     Until("the first clue", () => !Board<conditionsToAccessThePuzzle>("CylinderLock").objClueBox.clueList[0].b_Lock),
                     Click("Btn_Close"), Until("back at the lock", () => BoardInFocus("CylinderLock")),
                 })
            yield return ("the cylinder lock", s);
        // Left to right, each drum until it shows the colour the dial showed in its place; a second pass mends a drum another one dragged.
        yield return ("the cylinder lock", Then(() =>
        {
            var drums = Board<cylinderPuzzle>("CylinderLock");
            return Enumerable.Range(0, 2).SelectMany(_ => Enumerable.Range(0, drums.tilesList.Count)).SelectMany(n =>
                Enumerable.Range(0, drums.HowManyCylinderPosition).Select(_ =>
                    Unless(() => drums.b_PuzzleSolved || drums.inGameCylinderPositionList[n] == DrumSymbol(n, dial[n]),
                        ClickAt("drum " + n, () => drums.tilesList[n].transform.Find("Drum").position))));
        }));
        yield return ("the cylinder lock", Until("the cylinder lock open", () => BoardSolved("CylinderLock") && InFreePlay()));

        // The door both locks held, the passage behind it, the ending, one key to the main menu.
        Wexa_TheEnd End() => SceneObject.Find("Cellar_Ending").GetComponent<Wexa_TheEnd>();
        foreach (var s in new[] { WalkTo("the cellar door", Beside("/Cellar_CylinderLock/Cellar_Door", 0.3f, -1f)) }
                     .Concat(ClickObject("the cellar door", Object("/Cellar_CylinderLock/Cellar_Door/Leaf_Pivot/Icon")))
                     .Concat(new[]
                 {
                     Until("the door open", () => Board<objTranslateRotate>("Cellar_Door").b_objStateOpen),
                     WalkInto("the passage", Beside("/Cellar_CylinderLock/Cellar_Door/Trigger_Ending", 0f, 0.3f), () => End().b_EndActivated),
                     Until("the ending", () => End() is var end && end.b_EndActivated && Shown("Canvas_TheEnd") && end.objPressAnyKey != null && end.objPressAnyKey.activeInHierarchy),
                     Check(() =>
                     {
                         Assert.False(Gm.b_InputIsActivated);
                         Assert.False(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(SmallGearItem)], "the small gear stays in the clock");
                         Assert.True(BoardSolved("GearsBoard") && BoardSolved("LogicBoard") && BoardSolved("CylinderLock"));
                         Assert.Equal(items, Gm.currentPlayerInventoryList);   // nothing lost on the way
                         Assert.Equal(documents, Gm.currentPlayerDiaryList);
                     }),
                     Shot("ending"),
                     Wait(2), // the screenshot's frame passes before the key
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
                     // The menu answers the mouse again (play had locked the cursor): Load game offers the slot.
                     Click("Btn_LoadGame"),
                     Until("the saved slot offered", () => Shown("Btn_LoadSlot0") && SceneObject.Find("Btn_LoadSlot0").GetComponent<Selectable>().interactable),
                 }))
            yield return ("the ending", s);
    }

    /// <summary>The colours the clock's dial shows, left to right, each one on the screen now.</summary>
    static List<Color> ReadDial()
    {
        var lamp = SceneObject.Find("Dial_Lamp");
        Assert.True(lamp != null, "the dial is not lit: the clock does not run");
        var colours = new List<Color>();
        for (var symbol = lamp.transform.Find("Symbol_0"); symbol != null; symbol = lamp.transform.Find("Symbol_" + colours.Count))
        {
            var p = Camera.main.WorldToScreenPoint(symbol.position);
            Assert.True(p.Z > 0f && p.X >= 0 && p.Y >= 0 && p.X < Screen.width && p.Y < Screen.height, $"the dial's symbol {colours.Count} is out of sight at {p}");
            colours.Add(symbol.GetComponent<MeshRenderer>().material.color);
        }
        Assert.NotEmpty(colours);
        return colours;
    }

    /// <summary>The position of the drum's own symbol of the colour <paramref name="colour"/>.</summary>
    static int DrumSymbol(int drum, Color colour)
    {
        var drumObject = Board<cylinderPuzzle>("CylinderLock").tilesList[drum].transform;
        for (int k = 0; ; k++)
        {
            var symbol = drumObject.Find("Symbol_" + k);
            Assert.True(symbol != null, $"drum {drum} has no symbol of the dial's colour {colour}");
            if (symbol.GetComponent<MeshRenderer>().material.color == colour) return k;
        }
    }

    static Transform BoardPiece(string board, string at) => SceneObject.Find(board).transform.Find(at).GetChild(0);

    /// <summary>The piece from <paramref name="home"/> sits on the pin of <paramref name="slot"/>.</summary>
    static bool OnPin(string board, string home, string slot) =>
        Vector3.DistanceSquared(BoardPiece(board, home).position, SceneObject.Find(board).transform.Find(slot).GetChild(0).position) < 1e-10f;

    /// <summary>Walks to the floor under the board's close view (a step further back, out of the board's way), aims
    /// at its icon, clicks it and waits for the close view.</summary>
    static IEnumerable<Step> ToBoard(string board, string focusView, string icon) =>
        new[]
            {
                Until("free play", InFreePlay),
                WalkTo(board, () =>
                {
                    var view = SceneObject.Find(focusView).transform;
                    var p = view.position - 0.1f * view.forward;
                    return new Vector3(p.X, 0f, p.Z);
                }),
            }
            .Concat(ClickObject(board, Object(icon)))
            .Concat(new[] { Until(board + " in focus", () => BoardInFocus(board)), Wait(3) });

    /// <summary>Walks towards <paramref name="spot"/> until <paramref name="done"/> holds on the way (a trigger
    /// that takes the controls), then lets go of the key.</summary>
    static Step WalkInto(string what, Func<Vector3> spot, Func<bool> done)
    {
        var walk = WalkTo(what, spot);
        return (d, f) =>
        {
            if (!done()) return walk(d, f);
            d.SetKey(KeyCode.W, false);
            return true;
        };
    }

    /// <summary>Holds the mouse button on the piece that lay at <paramref name="home"/>, carries it across the focus
    /// view to the slot <paramref name="slot"/> and lets go there; then the board settles.</summary>
    static Step Carry(string board, string home, string slot)
    {
        Vector2 from = default;
        return (d, f) =>
        {
            Fail($"carrying {home} to {slot}", f);
            Vector2 At(Vector3 p) { var s = Camera.main.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
            if (f == 0) { from = At(BoardPiece(board, home).position); d.SetMousePosition(from.X, from.Y); }
            d.SetKey(KeyCode.Mouse0, f is >= 1 and < 7);
            if (f is >= 2 and < 7)
            {
                var p = Vector2.Lerp(from, At(SceneObject.Find(board).transform.Find(slot).position), (f - 1) / 5f);
                d.SetMousePosition(p.X, p.Y);
            }
            return f >= 16;
        };
    }

    /// <summary>The steps <paramref name="make"/> gives when this step is reached (made from what the game shows
    /// then), played in order.</summary>
    static Step Then(Func<IEnumerable<Step>> make)
    {
        List<Step> list = null;
        int index = 0, start = 0;
        return (d, f) =>
        {
            list ??= make().ToList();
            if (index < list.Count && list[index](d, f - start)) { index++; start = f + 1; }
            return index >= list.Count;
        };
    }

    /// <summary>Skips <paramref name="step"/> when <paramref name="done"/> already holds.</summary>
    static Step Unless(Func<bool> done, Step step)
    {
        bool skip = false;
        return (d, f) => (f == 0 && (skip = done())) || skip || step(d, f);
    }
}
