// The study stretches of the chapter playthrough: from the continued slot to the way down into the cellar.
// The player hears the voice by the window, takes and reads the letter, takes the brass key and turns it in
// the viewer, looks at it in the inventory, opens the locked desk drawer with it, takes and reads the diary
// page, switches the language to French and back, saves and loads from the pause menu, opens the keypad safe
// with the code (after a clue), takes the small gear, solves the sliding picture that frees the trapdoor's
// latch, lifts the trapdoor and goes down into the cellar.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    const string Key = "/StudyItems/Key", Letter = "/StudyItems/Letter", Drawer = "/Study_DeskDrawer",
        DrawerIcon = "/Study_DeskDrawer/Drawer/Icon", DiaryPage = "/Study_DeskDrawer/Drawer/DiaryPage",
        Keypad = "/Study_KeypadSafe/Keypad", SafeDoor = "/Study_KeypadSafe/Safe_Door", SmallGear = "/Study_KeypadSafe/SmallGear",
        Picture = "/Study_SlidingPicture/SlidingPicture", Latch = "/Study_SlidingPicture/Hatch_Latch",
        Lid = "/Study_TrapdoorLid", LidIcon = "/Study_TrapdoorLid/Lid_Pivot/Icon", VoiceTrigger = "/Study_Window/Trigger_WindowVoice";

    /// <summary>The child at <paramref name="path"/> under the first shown object called <paramref name="parent"/>.</summary>
    static Func<SceneObject> Under(string parent, string path) => () => SceneObject.Find(parent)?.transform.Find(path)?.gameObject;

    /// <summary>The inventory or diary entry the object at <paramref name="path"/> stands for.</summary>
    static int Id(string path) => SceneObject.Find(path).GetComponent<TextProperties>().managerID;

    static bool Open(string path) => SceneObject.Find(path).GetComponent<objTranslateRotate>().b_objStateOpen;

    /// <summary>Clicks the page's next-page button while it is shown, then answers true (the last page).</summary>
    static Step TurnPages(string what, Func<SceneObject> next, List<string> read)
    {
        int clickedAt = -1;
        return (d, f) =>
        {
            Fail("the last page of " + what, f);
            if (f == 0) clickedAt = -1;
            if (clickedAt >= 0 && f < clickedAt + 6) { d.SetKey(KeyCode.Mouse0, f == clickedAt); return false; }
            var b = next();
            var text = b?.transform.parent.Find("Txt_Reader")?.GetComponent<Text>()?.text;
            if (text != null && (read.Count == 0 || read[^1] != text)) read.Add(text);
            if (b == null || !b.activeInHierarchy) return true;
            var c = b.GetComponent<UIRect>().screenRect.center;
            d.SetMousePosition(c.X, c.Y);
            clickedAt = f + 1;
            return false;
        };
    }

    /// <summary>Drags with the left button held to turn the item in the 3D viewer, then lets go.</summary>
    static Step DragInViewer(int frames) => (d, f) =>
    {
        d.SetKey(KeyCode.Mouse0, f >= 1 && f <= frames);
        if (f >= 2 && f <= frames) d.MoveMouse(6f, 2f);
        return f >= frames + 2;
    };

    /// <summary>Slides the picture's tiles one at a time, each the first move of a shortest way from the layout
    /// shown now to the solved one, clicking the tile where the focus camera shows it.</summary>
    static Step SolveSlidingPicture(List<int> slides)
    {
        int next = -1, at = 0;
        return (d, f) =>
        {
            Fail("the sliding picture solved", f);
            var puzzle = SceneObject.Find(Picture).GetComponent<SlidingPuzzle>();
            if (puzzle.b_PuzzleSolved) { d.SetKey(KeyCode.Mouse0, false); return true; }
            if (f == 0) { next = -1; at = 0; }
            if (next >= 0 && f < at + 8) { d.SetKey(KeyCode.Mouse0, f == at + 1); return false; }
            var way = Behavior.DemoBoardPuzzleTests.SlidingSolution(new List<int>(puzzle.positionList), puzzle._Raw, puzzle._Column);
            Assert.NotEmpty(way);
            next = way[0];
            slides.Add(next);
            var p = Camera.main.WorldToScreenPoint(puzzle.tilesList[next].transform.GetChild(0).position);
            d.SetMousePosition(p.X, p.Y);
            at = f;
            return false;
        };
    }

    /// <summary>Walks into the open trapdoor's shaft until the cellar is the active scene.</summary>
    static Step GoDown(Func<Vector3> hole, EngineLoop loop) => (d, f) =>
    {
        Fail("the way down", f);
        if (loop.ActiveScene.name != "Level1") { d.SetKey(KeyCode.W, false); return true; }
        if (Head == null || !Gm.b_AllowCharacterMovment) { d.SetKey(KeyCode.W, false); return false; }
        var at = hole();
        var level = new Vector3(at.X, Head.position.Y, at.Z);
        TurnTowards(d, level, 0.6f);
        d.SetKey(KeyCode.W, Flat(PlayerBody.transform.position, at) > 0.05f && MathF.Abs(Wrap(YawOf(level - Head.position) - YawOf(Head.forward))) < 15f);
        return false;
    };

    /// <summary>The diary's row that shows <paramref name="title"/>.</summary>
    static SceneObject DiaryRow(string title)
    {
        var list = SceneObject.Find("Diary_All_Entry")?.transform.Find("List");
        if (list == null) return null;
        foreach (var row in list.GetComponentsInChildren<Button>())
            if (row.gameObject.activeInHierarchy && row.transform.Find("Txt")?.GetComponent<Text>().text == title) return row.gameObject;
        return null;
    }

    /// <summary>The entry's text in a language, for the subtitles and labels that should show it.</summary>
    static TextList.languageSlot Entry(TextList list, int id, int language) => list.diaryList[language]._languageSlot[id];

    private static partial IEnumerable<(string, Step)> StudyStretches(EngineLoop loop)
    {
        var letterPages = new List<string>();
        var diaryPages = new List<string>();
        var slides = new List<int>();
        string saved = null;
        List<string> registered = null;
        int smallGear = -1;

        // The voice by the window: walking into its trigger plays the line with its subtitles.
        foreach (var s in new[]
                 {
                     Until("play after the continue", () => Gm.b_InputIsActivated && Gm.navigationList.Count == 0),
                     WalkTo("the window", () => { var p = At(VoiceTrigger)(); return new Vector3(p.X, 0f, p.Z); }, 0.3f),
                     Until("the window's subtitles", () => Shown("Txt_Subtitle") && SceneObject.Find("Txt_Subtitle").GetComponent<Text>().text != ""),
                     Check(() =>
                     {
                         var t = SceneObject.Find(VoiceTrigger).GetComponent<TextProperties>();
                         var said = SceneObject.Find("Txt_Subtitle").GetComponent<Text>().text;
                         Assert.Contains(Entry(t.textList, t.managerID, 0).diarySub.SelectMany(x => x.textSub), line => said.Contains(line));
                     }),
                 })
            yield return ("the voice by the window", s);

        // The letter on the desk: taken into the diary and read page by page in the reader.
        foreach (var s in new[] { WalkTo("the desk", Beside(Letter, -0.45f, -0.75f)) }
                     .Concat(ClickObject("the letter", Object(Letter)))
                     .Concat(new[]
                     {
                         Until("the letter in the reader", () => Shown("Game_ObjectReader")),
                         TurnPages("the letter", Under("Game_ObjectReader", "Sheet/Btn_ReaderNext"), letterPages),
                         Check(() =>
                         {
                             Assert.Contains(Id(Letter), Gm.currentPlayerDiaryList);
                             Assert.True(letterPages.Count >= 2, $"the letter read in {letterPages.Count} page(s)");
                         }),
                         Press(KeyCode.Backspace),
                         Until("play after the letter", () => Gm.b_InputIsActivated && Gm.navigationList.Count == 0),
                     }))
            yield return ("the letter", s);

        // The brass key on the shelf: its icon, taken into the inventory, turned in the 3D viewer.
        foreach (var s in new[] { WalkTo("the shelf", Beside(Key, 0.85f, 0f)), Aim("the brass key", Object(Key)), Shot("object icon"), Wait(10), ClickMouse(),
                     Until("the key in the viewer", () => Gm.cameraViewer3D.turnTableIsActivated),
                     Check(() => Assert.Contains(Id(Key), Gm.currentPlayerInventoryList)),
                 })
            yield return ("the brass key", s);
        Quaternion turned = default;
        foreach (var s in new[]
                 {
                     Check(() => turned = Gm.cameraViewer3D.turntable.rotation),
                     DragInViewer(20),
                     Check(() => Assert.NotEqual(turned, Gm.cameraViewer3D.turntable.rotation)),
                     Wait(10), Shot("viewer"), Wait(10),
                     Press(KeyCode.Backspace),
                     Until("play after the viewer", () => Gm.b_InputIsActivated && Gm.navigationList.Count == 0 && !Gm.cameraViewer3D.turnTableIsActivated),
                 })
            yield return ("the key in the viewer", s);

        // The inventory: the key in its first slot, its name and description.
        foreach (var s in new[]
                 {
                     Press(KeyCode.I), Until("the inventory", () => Shown("Inventory")),
                     ClickUI("the key's slot", Under("Inventory", "Grid/Slot_0")),
                     Until("the key's description", () => SceneObject.Find("Txt_ItemName")?.GetComponent<Text>().text == Gm.currentInventory.r_Title(Gm.currentLanguage, Id(Key))),
                     Wait(10), Shot("inventory"), Wait(10),
                     Press(KeyCode.Backspace),
                     Until("play after the inventory", () => Gm.b_InputIsActivated && Gm.navigationList.Count == 0),
                 })
            yield return ("the inventory", s);

        // The desk drawer, locked: it opens with the brass key from the inventory, which is used up.
        foreach (var s in new[] { WalkTo("the middle of the study", Beside(DrawerIcon, -1.2f, -1.3f), 0.3f), WalkTo("the desk drawer", Beside(DrawerIcon, 0.1f, -0.9f)) }
                     .Concat(ClickObject("the desk drawer", Object(DrawerIcon)))
                     .Concat(new[]
                     {
                         Until("the drawer open", () => Open(Drawer) && Gm.b_InputIsActivated),
                         Check(() =>
                         {
                             Assert.True(SceneObject.Find(Drawer).GetComponent<objTranslateRotate>().b_unlocked);
                             Assert.False(Gm.currentPlayerInventoryObjectVisibleList[Gm.currentPlayerInventoryList.IndexOf(Id(Key))], "the key is used up");
                         }),
                     }))
            yield return ("the desk drawer", s);

        // The diary page in the drawer: taken into the diary, then read in the diary's reader.
        int pageId = -1;
        foreach (var s in ClickObject("the diary page", Object(DiaryPage))
                     .Concat(new[]
                     {
                         Until("the diary page in the reader", () => Shown("Game_ObjectReader")),
                         Check(() =>
                         {
                             pageId = Id(DiaryPage);
                             Assert.Equal(new[] { Id(Letter), pageId }, Gm.currentPlayerDiaryList);
                         }),
                         Press(KeyCode.Backspace),
                         Until("play after the page", () => Gm.b_InputIsActivated && Gm.navigationList.Count == 0),
                         Press(KeyCode.J), Until("the diary", () => Shown("Diary_All_Entry")),
                         ClickUI("the diary page's title", () => DiaryRow(Gm.currentDiary.r_Title(Gm.currentLanguage, pageId))),
                         Until("the page in the diary's reader", () => Under("Diary_All_Entry", "Reader/Txt_Reader")()?.GetComponent<Text>().text is { Length: > 0 }),
                         Wait(10), Shot("diary reader"), Wait(10),
                         TurnPages("the diary page", Under("Diary_All_Entry", "Reader/Btn_ReaderNext"), diaryPages),
                         Check(() => Assert.Contains(SceneObject.Find(Keypad).GetComponent<DigicodePuzzle>().resultCode, string.Join(" ", diaryPages))),
                         BackToPlay("the diary's reader and list"),
                     }))
            yield return ("the diary page", s);

        // The options from the pause menu: French, a label shown in French, then English again.
        string TitleIn(string page, string label, int language)
        {
            var t = SceneObject.Find(page).transform.Find(label).GetComponent<TextProperties>();
            return t.r_TextList().r_Title(language, t.managerID);
        }
        string Label(string page, string label) => SceneObject.Find(page).transform.Find(label).GetComponent<Text>().text;
        foreach (var s in new[]
                 {
                     Press(KeyCode.Escape), Until("the pause menu", () => Shown("MainMenu") && Gm.b_Ingame_Pause),
                     ClickUI("Options", Under("MainMenu", "Btn_Options")), Until("the options", () => Shown("OptionsMenu")),
                     ClickUI("the next language", Under("OptionsMenu", "Btn_LanguageNext")),
                     Until("the options in French", () => Gm.currentLanguage == 1 && Label("OptionsMenu", "Txt_Header") == TitleIn("OptionsMenu", "Txt_Header", 1)),
                     Check(() =>
                     {
                         var labels = new[] { "Txt_Header", "Txt_LanguageLabel", "Txt_SubtitlesLabel", "Btn_Back/Txt_Back" };
                         foreach (var l in labels) Assert.Equal(TitleIn("OptionsMenu", l, 1), Label("OptionsMenu", l));
                         Assert.Contains(labels, l => Label("OptionsMenu", l) != TitleIn("OptionsMenu", l, 0)); // French, not the English words
                     }),
                     ClickUI("the previous language", Under("OptionsMenu", "Btn_LanguagePrev")),
                     Until("the options in English", () => Gm.currentLanguage == 0 && Label("OptionsMenu", "Txt_Header") == TitleIn("OptionsMenu", "Txt_Header", 0)),
                     ClickUI("Back", Under("OptionsMenu", "Btn_Back")), Until("the pause menu again", () => Shown("MainMenu")),
                     Check(() => Assert.Equal(TitleIn("MainMenu", "Btn_Resume/Txt_Resume", 0), Label("MainMenu", "Btn_Resume/Txt_Resume"))),
                 })
            yield return ("the language", s);

        // A save from the pause menu, and the pause menu's Load of it: the study comes back as it was.
        string owned = null;
        string Owned() => $"inventory {string.Join(",", Gm.currentPlayerInventoryList)} / {string.Join(",", Gm.currentPlayerInventoryObjectVisibleList)}, diary {string.Join(",", Gm.currentPlayerDiaryList)}, " +
                          $"drawer {Open(Drawer)}, key shown {SceneObject.Find(Key).GetComponent<Renderer>().enabled}, page shown {SceneObject.Find(DiaryPage).GetComponent<Renderer>().enabled}";
        foreach (var s in new[]
                 {
                     ClickUI("Save", Under("MainMenu", "Btn_Save")), Until("the save", () => Saves.b_saveProcessFinished && Saves.runningSequence == null),
                     Check(() =>
                     {
                         saved = Records(loop);
                         owned = Owned();
                         int letter = Id(Letter);
                         Assert.Equal($"inventory {Id(Key)} / False, diary {letter},{pageId}, drawer True, key shown False, page shown False", owned);
                         Assert.Contains("T_T", saved); // the drawer open and unlocked in the study's record
                     }),
                     ClickUI("Load", Under("MainMenu", "Btn_Load")), ClickUI("Yes", Under("AreYouSure", "Btn_Yes")),
                     Until("the loaded study", () => loop.ActiveScene.name == "Level1" && Saves.runningSequence == null && Saves.b_IngameDataHasBeenLoaded
                                                    && Gm.b_InputIsActivated && Gm.navigationList.Count == 0),
                     Wait(10),
                     Check(() =>
                     {
                         Assert.Equal(owned, Owned());
                         Assert.Equal(saved, Records(loop));
                     }),
                     Wait(30),
                     Check(() =>
                     {
                         // The player came back inside the spent window trigger: its line stays silent.
                         var voice = Gm.voiceOverManager;
                         int window = SceneObject.Find("Study_Window").transform.Find("Trigger_WindowVoice").GetComponent<TextProperties>().managerID;
                         Assert.False(voice.audiosourceVoiceOver is { isPlaying: true } && voice.currentID == window, "the window's line plays again after the load");
                     }),
                 })
            yield return ("save and load", s);

        // The keypad safe: its close-up view, a clue unlocked on the clue screen, the code from the diary page.
        var access = () => SceneObject.Find(Keypad).GetComponent<conditionsToAccessThePuzzle>();
        var pad = () => SceneObject.Find(Keypad).GetComponent<DigicodePuzzle>();
        bool InFocusView() => access().b_PuzzleIsActivated && Gm._focusCamEffect.b_MovementEnded && Gm.navigationList.Count > 0 && Gm.navigationList[^1] == "Focus";
        string code = null;
        foreach (var s in new[] { WalkTo("the safe", Beside(Keypad + "/Icon", 0f, 0.7f)) }
                     .Concat(ClickObject("the keypad", Object(Keypad + "/Icon")))
                     .Concat(new[]
                     {
                         Until("the keypad in its close-up view", InFocusView),
                         Wait(10), Shot("puzzle in focus"), Wait(10),
                         ClickUI("the clue button", () => Gm.canvasPlayerInfos.obj_PuzzleClue),
                         Until("the clue screen", () => Shown("Clue") && Gm.navigationList[^1] == "Clue"),
                         ClickUI("Unlock this clue", Under("Clue", "Panel/Btn_Unlock")),
                         Until("the first clue unlocked", () => !access().objClueBox.clueList[0].b_Lock),
                         Check(() => Assert.Equal(new[] { false, true, true }, access().objClueBox.clueList.Select(c => c.b_Lock))),
                         ClickUI("Close", Under("Clue", "Panel/Btn_Close")),
                         Until("the keypad again", InFocusView),
                         Check(() =>
                         {
                             // The code is the four digits the diary page gives.
                             var m = System.Text.RegularExpressions.Regex.Match(string.Join(" ", diaryPages), @"\b\d{4}\b");
                             Assert.True(m.Success, "no code on the diary page: " + string.Join(" / ", diaryPages));
                             code = m.Value;
                         }),
                     })
                     .Concat(Enumerable.Range(0, 4).Select(i => ClickAt($"digit {i + 1} of the code", () => At(Keypad + "/" + code[i])())))
                     .Concat(new[]
                     {
                         Until("the safe solved and play again", () => pad().b_PuzzleSolved && Gm.b_InputIsActivated && Gm.navigationList.Count == 0 && Gm._focusCamEffect.b_MovementEnded),
                         Until("the safe door open", () => Open(SafeDoor)),
                         Check(() => Assert.Equal(pad().resultCode, code)),
                     }))
            yield return ("the keypad safe", s);

        // The small gear in the open safe: taken into the inventory.
        foreach (var s in new[] { WalkTo("the open safe", Beside(SmallGear, 0f, 0.75f)) }
                     .Concat(ClickObject("the small gear", Object(SmallGear)))
                     .Concat(new[]
                     {
                         Until("the small gear taken", () => Gm.currentPlayerInventoryList.Contains(Id(SmallGear))),
                         BackToPlay("the gear in the viewer"),
                         Check(() => Assert.False(SceneObject.Find(SmallGear).GetComponent<Renderer>().enabled)),
                     }))
            yield return ("the small gear", s);

        // The sliding picture: in its close-up view the tiles slide until the picture is whole, which frees the
        // trapdoor's latch.
        var picture = () => SceneObject.Find(Picture).GetComponent<SlidingPuzzle>();
        foreach (var s in new[] { WalkTo("the sliding picture", Beside(Picture + "/IconPosition", 0.95f, 0f)) }
                     .Concat(ClickObject("the sliding picture", Object(Picture + "/IconPosition")))
                     .Concat(new[]
                     {
                         Until("the picture in its close-up view", () => SceneObject.Find(Picture).GetComponent<conditionsToAccessThePuzzle>().b_PuzzleIsActivated
                                                                        && Gm._focusCamEffect.b_MovementEnded),
                         Check(() => Assert.False(SlidingBoard.IsSolved(picture().positionList), "the picture starts solved")),
                         SolveSlidingPicture(slides),
                         Until("the latch freed and play again", () => !Shown(Latch) && Gm.b_InputIsActivated && Gm.navigationList.Count == 0 && Gm._focusCamEffect.b_MovementEnded),
                         Check(() => Assert.True(picture().b_PuzzleSolved, $"slid {string.Join(",", slides)}")),
                     }))
            yield return ("the sliding picture", s);

        // The door to the hall stays shut, and a notice says why: the way on is down.
        const string hallDoor = "/Study_HallDoor";
        string why = null;
        foreach (var s in new[] { WalkTo("the hall door", Beside(hallDoor + "/Icon", 0f, -0.8f)) }
                     .Concat(ClickObject("the hall door", Object(hallDoor + "/Icon")))
                     .Concat(new[]
                     {
                         Check(() =>
                         {
                             var door = SceneObject.Find(hallDoor).GetComponent<objTranslateRotate>();
                             why = Gm.currentFeedback.r_Title(Gm.currentLanguage, door.feedbackIDList[0].ID);
                         }),
                         Until("the hall door's notice", () => SceneObject.Find("UI_Infos").GetComponentsInChildren<Text>().Any(t => t.gameObject.activeInHierarchy && t.text.Contains(why))),
                         Wait(30),
                         Check(() =>
                         {
                             var door = SceneObject.Find(hallDoor).GetComponent<objTranslateRotate>();
                             Assert.False(door.b_unlocked || door.b_objStateOpen, "the hall door opened");
                             Assert.False(string.IsNullOrWhiteSpace(why));
                         }),
                     }))
            yield return ("the hall door", s);

        // The trapdoor: lifted by its icon, then down the shaft into the cellar.
        foreach (var s in new[] { WalkTo("the trapdoor", Beside(LidIcon, 1.0f, 0.55f)) }
                     .Concat(ClickObject("the trapdoor", Object(LidIcon)))
                     .Concat(new[]
                     {
                         Until("the trapdoor open", () => Open(Lid) && Gm.b_InputIsActivated),
                         Check(() =>
                         {
                             registered = Gm._levelManager.listOfGameObjectForSaveSystem.Select(o => o.Path).ToList();
                             smallGear = Id(SmallGear);
                         }),
                         GoDown(() => { var p = At(Lid)(); return new Vector3(p.X, 0f, p.Z); }, loop),
                         Until("the cellar", () => loop.ActiveScene.name == "Level2" && Saves.runningSequence == null && Gm.b_InputIsActivated
                                                   && PlayerBody != null && Gm.navigationList.Count == 0),
                         Check(() =>
                         {
                             Assert.Contains(smallGear, Gm.currentPlayerInventoryList); // the small gear comes along
                             Assert.True(Gm.b_AllowCharacterMovment);
                             // The study's record, stored on the way down: what was taken is gone, what was opened and
                             // solved stays so.
                             var line = Records(loop).Split('\n').Single(l => l.StartsWith("prefs\t0_Level1_Objs\t", StringComparison.Ordinal));
                             var objs = line.Split('\t')[2].Split(':');
                             Assert.Equal(registered.Count, objs.Length);
                             string Of(string path) => objs[registered.IndexOf(path)];
                             foreach (var taken in new[] { Key, DiaryPage, SmallGear, Latch }) Assert.Equal("F", Of(taken));
                             foreach (var opened in new[] { Drawer, SafeDoor, Lid }) Assert.Equal("T_T", Of(opened));
                             Assert.Equal("T_" + code + "_F_F_", Of(Keypad));
                             Assert.StartsWith("T_0_1_2_3_4_5_6_7_", Of(Picture));
                             Assert.StartsWith("T_F_T_T_", Of(Keypad + "/ClueBox")); // the first clue unlocked
                         }),
                     }))
            yield return ("down into the cellar", s);
        yield break;
    }
}
