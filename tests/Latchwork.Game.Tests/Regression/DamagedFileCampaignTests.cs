// Regression campaign over damaged data files: for each class of damage a handful of generated cases (a fixed
// seed, so a failure names a case that can be replayed) of save records, preference files and key settings.
// Every case must be read without a crash; a file that is damaged must be kept aside with its bytes, and the
// game must go on (a load finishes, the options start empty, the default keys apply). Bounded: a few seconds.
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Regression;

/// <summary>
/// Feeds the output of the Damages functions to three readers: save records through SaveWorld,
/// preferences through PreferenceStore.Load and key settings through a GameInput component. Each
/// theory receives only a damage name from Classes, looks the function up again and draws its cases
/// in sequence from one Random, so case n depends on the draws made for the cases before it. A
/// fourth test leaves the record file well formed and makes its text meaningless instead. After the
/// damaged read, the three damage theories also write again, to show that the reader left its file
/// or folder usable.
/// </summary>
public class DamagedFileCampaignTests
{
    /// <summary>
    /// Six cases against five record keys make n % Keys.Length run 0, 1, 2, 3, 4, 0, so each key is
    /// damaged at least once per class; a value under 5 would leave keys out.
    /// </summary>
    const int CasesPerClass = 6;

    /// <summary>The damage classes: each turns a valid file image into a damaged (or, by chance, still valid) one.</summary>
    static readonly (string name, Func<byte[], Random, byte[]> damage)[] Damages =
    {
        ("bit flips", (b, r) => { var c = (byte[])b.Clone(); for (int i = 0; i < 1 + r.Next(4); i++) c[r.Next(c.Length)] ^= (byte)(1 << r.Next(8)); return c; }),
        ("truncated", (b, r) => b[..r.Next(b.Length)]),
        ("bytes inserted", (b, r) => { int at = r.Next(b.Length); var junk = new byte[1 + r.Next(16)]; r.NextBytes(junk); return b[..at].Concat(junk).Concat(b[at..]).ToArray(); }),
        ("garbage", (b, r) => { var c = new byte[r.Next(1, 200)]; r.NextBytes(c); return c; }),
        ("huge length prefix", (b, r) => { var c = (byte[])b.Clone(); int at = Math.Min(c.Length - 1, 18 + r.Next(40)); c[at] = 0xFF; if (at + 1 < c.Length) c[at + 1] = 0xFF; return c; }),
        ("invalid UTF-8", (b, r) => { var c = (byte[])b.Clone(); c[r.Next(c.Length / 2, c.Length)] = 0xC3; c[^1] = 0x28; return c; }),
    };

    /// <summary>
    /// Each entry must name a record that a save writes, since the campaign reads key + ".dat"
    /// straight after saving and File.ReadAllBytes throws when it is absent. The prefix goes with
    /// slot 0, the slot the tests load.
    /// </summary>
    static readonly string[] Keys = { "0_InGameManager", "0_A_Objs", "0_Inventory", "0_Diary", "0_Chara" };

    /// <summary>
    /// Hands out names and not delegates, because xUnit can serialize and display a string as a
    /// test case. The names in Damages must stay unique, or Single throws in the theories.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Damages.Select(d => new object[] { d.name });

    [Theory]
    [MemberData(nameof(Classes))]
    public void Damaged_save_records_are_kept_aside_and_the_load_goes_on(string damage)
    {
        var (_, make) = Damages.Single(d => d.name == damage);
        var rng = new Random(damage.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        for (int n = 0; n < CasesPerClass; n++)
        {
            // The counts of kept files below need a data folder without leftovers: the same key
            // comes round again at n = 5.
            using var w = new SaveWorld(backend: 1);
            w.Enter(1);
            // The inventory list and its visibility list get one entry each, so they stay in step
            // and the records have contents to damage.
            w.GM.currentPlayerInventoryList.Add(4);
            w.GM.currentPlayerInventoryObjectVisibleList.Add(true);
            w.GM.currentPlayerDiaryList.AddRange(new[] { 3, 8 });
            w.Saves.F_SaveProcess();
            w.RunSequence();
            var key = Keys[n % Keys.Length];
            var path = Path.Combine(w.DataDir, key + ".dat");
            var bytes = make(File.ReadAllBytes(path), rng);
            File.WriteAllBytes(path, bytes);
            // The verdict comes from the reader and not from the class of damage, because two bit
            // flips can hit the same bit and restore the original bytes. Such a case must load
            // with nothing kept aside.
            bool damaged = !ObjectsDatasFile.Read(bytes).Ok;

            w.Saves.LoadGameFromSlot(0);
            w.RunSequence();

            string where = $"{damage} case {n} ({key}, {bytes.Length} bytes)";
            Assert.True(w.Saves.b_IngameDataHasBeenLoaded, where);
            var kept = Directory.GetFiles(w.DataDir, key + ".dat.corrupt-*");
            if (damaged)
            {
                // The damaged record must be moved and not copied: its own path is free again, and
                // the one kept file holds exactly the bytes that were written.
                Assert.False(File.Exists(path), where);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
            }
            else Assert.Empty(kept);
            w.Saves.F_SaveProcess();                                      // the next save works over it
            w.RunSequence();
            Assert.True(w.Saves.b_lastSaveSucceeded, where + ": " + w.Saves.lastSaveProblem);
        }
    }

    [Fact]
    public void Record_texts_made_of_separators_numbers_and_words_load_without_a_crash()
    {
        var rng = new Random(31);
        // Numbers just outside a type are here on purpose: 2147483648 is int.MaxValue + 1, and
        // 1e39 is over the float maximum of about 3.4e38. The empty atom adds nothing, so even a
        // long draw can give a short text.
        string[] atoms = { ":", ",", "_", "T", "F", "True", "False", "null", "-1", "0", "7", "2147483648", "1e39", "NaN", "", "\n", "Inventory" };
        using var w = new SaveWorld(backend: 1);
        // Makes 6 * 5 = 30 cases, six per key, in one world, so each load also meets the odd
        // records left by earlier cases.
        for (int n = 0; n < CasesPerClass * Keys.Length; n++)
        {
            var text = string.Concat(Enumerable.Range(0, rng.Next(1, 60)).Select(_ => atoms[rng.Next(atoms.Length)]));
            // Going through the store gives a valid record around the text, so the load gets past
            // the file format and on to parsing the text.
            Assert.True(w.Store.Write(Keys[n % Keys.Length], text, out _));
            w.Saves.LoadGameFromSlot(0);
            w.RunSequence();
            Assert.True(w.Saves.b_IngameDataHasBeenLoaded, $"case {n}: {Keys[n % Keys.Length]} = \"{text}\"");
            // One sum covers all three coordinates: a NaN or an infinity in any of them makes the
            // sum non-finite, and opposite infinities add up to NaN.
            Assert.True(float.IsFinite(w.Player.transform.position.X + w.Player.transform.position.Y + w.Player.transform.position.Z), $"case {n}: the player is at {w.Player.transform.position}");
        }
    }

    /// <summary>
    /// Serializes a store holding strings, an int and a float, so the damage can land on any of the
    /// three kinds of value.
    /// </summary>
    static byte[] ValidPreferences()
    {
        var store = new PreferenceStore();
        store.SetString("0_Diary", "3:8");
        store.SetString("Slot", "Empty_Empty_Empty");
        store.SetInt("InputsType", 1);
        store.SetFloat("musicVolume", -12.5f);
        store.SetString("InputList_Float", "2_1.5");
        return Encoding.UTF8.GetBytes(store.ToJson());
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Damaged_preference_files_are_kept_aside_and_the_store_starts_empty(string damage)
    {
        var (_, make) = Damages.Single(d => d.name == damage);
        // The seed depends only on the length of the name, so the cases repeat from run to run:
        // "garbage" has 7 letters and gives 55433.
        var rng = new Random(damage.Length * 7919);
        // One image serves all the cases because the Damages functions work on a clone or a new
        // array and leave their input as it was.
        var valid = ValidPreferences();
        for (int n = 0; n < CasesPerClass; n++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "latchwork-prefs-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var path = Path.Combine(dir, DataFolders.PreferencesFileName);
                var bytes = make(valid, rng);
                File.WriteAllBytes(path, bytes);
                var log = new DebugLog();

                var store = PreferenceStore.Load(path, log);

                var kept = Directory.GetFiles(dir, "preferences.json.corrupt-*");
                // The store's own decision picks the branch, and each branch then checks that the
                // rest agrees with it: a kept file goes with an empty store and one error line, no
                // kept file with a silent log.
                if (kept.Length == 1)
                {
                    Assert.Equal(0, store.Count);
                    Assert.Equal(bytes, File.ReadAllBytes(kept[0]));
                    Assert.Single(log.Lines, l => l.StartsWith("ERROR: Preferences file", StringComparison.Ordinal));
                    Assert.All(log.Lines, l => Assert.True(l.Length < 1000 && !l.Contains('\n'), l));
                }
                else
                {
                    Assert.Empty(kept);                                         // still valid JSON of the right shape
                    Assert.Empty(log.Lines);
                }
                // Runs after both outcomes: the path is free after a file was kept aside, and
                // still holds the accepted file otherwise.
                store.SetInt("InputsType", 0);
                Assert.True(store.Save(), $"{damage} case {n}");
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Damaged_key_settings_files_never_bind_a_key_outside_their_lines_and_are_kept_aside_when_not_text(string damage)
    {
        var (_, make) = Damages.Single(d => d.name == damage);
        var rng = new Random(damage.Length * 104729);
        var valid = Encoding.UTF8.GetBytes("Forward=119\nBack=115\nLeft=97\nRight=100\n");
        for (int n = 0; n < CasesPerClass; n++)
        {
            using var f = new GameFixture();
            var dir = Path.Combine(Path.GetTempPath(), "latchwork-keys-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                f.Loop.App.ApplicationDataPath = dir;
                var path = Path.Combine(dir, "input.settings");
                var bytes = make(valid, rng);
                File.WriteAllBytes(path, bytes);
                // Built detached, so the inputs, their defaults and the data path are all in place
                // before the object joins the scene and runs its first frame.
                var o = SceneObject.CreateDetached("GameInput");
                var keys = new[] { "Forward", "Back", "Left", "Right" }.Select(name =>
                {
                    var k = o.AddComponent<InputComponent>();
                    k._defaultKeyName = name;
                    // All four inputs share one default, so a single comparison below shows that
                    // no binding from a rejected file got through.
                    k._defaultKeyCode = KeyCode.E;
                    return k;
                }).ToArray();
                var input = o.AddComponent<GameInput>();
                input._input = keys;
                f.Loop.AddToActiveScene(o);
                f.Frames(1);

                // States the rule for text separately from the reader. Flipping one bit of "F"
                // (0x46) can give "G" (0x47), which is still text, or 0x06, a control character
                // that sends the file aside. A file truncated to zero bytes counts as text and
                // stays.
                bool text = System.Text.Unicode.Utf8.IsValid(bytes) && !Encoding.UTF8.GetString(bytes).Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t'));
                Assert.Equal(text, File.Exists(path));
                if (!text)
                {
                    Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "input.settings.corrupt-*"))));
                    Assert.All(keys, k => Assert.Equal(KeyCode.E, k.keyCode));
                }
                input.SaveSettings();
                // Names that the damage invented, such as "Gorward", must not be written back:
                // only the four inputs may own a line.
                Assert.All(File.ReadAllLines(path), l => Assert.Matches("^(Forward|Back|Left|Right)=-?[0-9]+$", l));
            }
            finally { Directory.Delete(dir, true); }
        }
    }
}
