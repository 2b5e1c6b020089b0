// VoiceOver_Manager: plays one voice line at a time on the player's voice source, page after page, with
// each page's subtitle lines shown at their start times. The subtitle clock stops while the game is paused
// (the clip itself follows the global audio pause). A new request interrupts the playing line only when
// its priority is higher; otherwise it only shows a "Diary" notice for the entry it asked for. When a line
// that belongs in the diary finishes for the first time, a "Diary" notice is shown.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class VoiceOver_Manager : Behaviour
{
    public class sub
    {
        public List<float> startPointsClip = new();
        public List<string> textSub = new();
    }

    /// <summary>A prepared voice line.</summary>
    public class slot
    {
        public List<string> diaryTitle = new() { "" };
        public List<string> diaryText = new() { "" };
        public List<AudioClip> diaryAudioClip = new() { null };
        public List<sub> diarySub = new() { new sub() };
        public List<Sprite> diarySprite = new() { null };
    }

    public List<slot> currentVoiceOverInfo = new();
    public TextList currentTextList;
    public int currentID = 0;
    public int currentAudioPriority = 0;
    public int currentPage = 0;
    public bool b_rememberLastStateSubtitle = true;
    public Text txtSubTitle;
    public AudioSource audiosourceVoiceOver;
    public infoUI info;
    public bool subIsFinished = false;

    public override void Start()
    {
        var ui = SceneObject.Find("UI_Infos");
        if (ui != null) info = ui.GetComponent<infoUI>();
    }

    static ingameGlobalManager M => ingameGlobalManager.instance;
    static bool GamePaused => M != null && M.b_Ingame_Pause;
    static int Language => M != null ? M.currentLanguage : 0;
    SceneObject SubtitleObject => txtSubTitle != null ? txtSubTitle.gameObject : null;

    /// <summary>Finds a voice source when none is set: the object tagged "charaVoiceOverAudioSource", then the player's.</summary>
    public bool FindVoiceSource()
    {
        if (audiosourceVoiceOver != null) return true;
        var tagged = SceneObject.FindWithTag("charaVoiceOverAudioSource");
        if (tagged != null) audiosourceVoiceOver = tagged.GetComponent<AudioSource>();
        if (audiosourceVoiceOver == null && M != null && M.currentPlayer != null)
        {
            var chara = M.currentPlayer.GetComponent<Character>();
            if (chara != null) audiosourceVoiceOver = chara.voiceOverAudioSource;
        }
        return audiosourceVoiceOver != null;
    }

    /// <summary>Asks to play entry <paramref name="ID"/> of <paramref name="newtextList"/>.</summary>
    public void setupNewVoice(TextList newtextList, int newLanguage, int ID, List<int> newElements, int newAudioPriority, bool alreadyInDiary)
    {
        if (!FindVoiceSource()) return;
        if (!audiosourceVoiceOver.isPlaying || currentAudioPriority < newAudioPriority)
        {
            currentTextList = newtextList;
            currentID = ID;
            currentAudioPriority = newAudioPriority;
            StopAllRoutines();
            // The interrupted line ends here: its clip must not play on under the new one.
            audiosourceVoiceOver.Stop();
            StartRoutine(I_setupNewVoice(alreadyInDiary));
        }
        else if (ID != currentID || newtextList != currentTextList)
        {
            // Refused: only the notice for the requested entry. The playing line keeps its own list, so its
            // own notice at the end still names the right entry.
            NoticeFor(newtextList, newLanguage, ID);
        }
    }

    /// <summary>Queues a "Diary" notice when entry <paramref name="ID"/> of the current list is listed.</summary>
    public void displayNewInfoUI(int language, int ID) => NoticeFor(currentTextList, language, ID);

    void NoticeFor(TextList list, int language, int ID)
    {
        if (list == null || !list.r_Available(language, ID)) return;
        if (info == null)
        {
            var ui = SceneObject.Find("UI_Infos");
            if (ui != null) info = ui.GetComponent<infoUI>();
        }
        if (info != null) info.playAnimInfo(list.r_Title(language, ID), "Diary");
    }

    /// <summary>The clip of page <paramref name="i"/>: the current language's (with multipleVoiceOver), else the first language's.</summary>
    public AudioClip findAudioCLip(int i)
    {
        if (currentTextList == null) return null;
        if (currentTextList.multipleVoiceOver)
        {
            var own = currentTextList.r_Audio(Language, currentID, i);
            if (own != null) return own;
        }
        return currentTextList.r_Audio(0, currentID, i);
    }

    public void StopVoiceOver()
    {
        StopAllRoutines();
        if (audiosourceVoiceOver != null) audiosourceVoiceOver.Stop();
    }

    /// <summary>Does nothing: pausing works through the global pause flag.</summary>
    public void Pause() { }

    public void deactivateObSubtitle()
    {
        var o = SubtitleObject;
        if (o == null) return;
        b_rememberLastStateSubtitle = o.activeInHierarchy;
        o.SetActive(false);
    }

    public void activateObSubtitle()
    {
        var o = SubtitleObject;
        if (o != null) o.SetActive(b_rememberLastStateSubtitle);
        b_rememberLastStateSubtitle = false;
    }

    /// <summary>Prepares the line in its first step, then starts it.</summary>
    public IEnumerator I_setupNewVoice(bool alreadyInDiary)
    {
        int L = Language;
        var list = currentTextList;
        var s = new slot();
        currentVoiceOverInfo = new List<slot> { s };
        if (list != null)
        {
            s.diaryTitle[0] = list.r_Title(L, currentID);
            s.diaryText.Clear();
            s.diaryAudioClip.Clear();
            var d = list.voiceOverDescription(L, currentID);
            for (int p = 0; p < d[0]; p++)
            {
                s.diaryText.Add(list.r_Page(L, currentID, p));
                s.diaryAudioClip.Add(findAudioCLip(p));
            }
            s.diarySub.Clear();
            for (int p = 0; p < d[0]; p++) s.diarySub.Add(new sub());
            for (int j = 0; j < d[0]; j++)
            {
                int lines = j + 1 < d.Count ? d[j + 1] : 0;
                for (int k = 0; k < lines; k++)
                {
                    s.diarySub[j].textSub.Add(list.r_SubtitleText(L, currentID, j, k));
                    // Start times always come from the first language.
                    s.diarySub[j].startPointsClip.Add(list.r_SubtitleStart(0, currentID, j, k));
                }
            }
        }
        StartRoutine(launchVoiceOver(alreadyInDiary));
        yield return null;
    }

    /// <summary>Plays the prepared line page by page, then hides the subtitle and shows the diary notice when due.</summary>
    public IEnumerator launchVoiceOver(bool alreadyInDiary)
    {
        if (audiosourceVoiceOver == null) { yield return null; yield break; }
        subIsFinished = false;
        if (SubtitleObject != null) SubtitleObject.SetActive(true);
        var s = currentVoiceOverInfo.Count > 0 ? currentVoiceOverInfo[0] : new slot();
        for (int i = 0; i < s.diaryText.Count; i++)
        {
            var clip = i < s.diaryAudioClip.Count ? s.diaryAudioClip[i] : null;
            if (clip == null) continue;
            audiosourceVoiceOver.clip = clip;
            audiosourceVoiceOver.Play();
            currentPage = i;
            StartRoutine(displaySubTitles());
            while (!subIsFinished) yield return null;
            while (audiosourceVoiceOver.isPlaying || GamePaused) yield return null;
            if (txtSubTitle != null) txtSubTitle.text = "";
        }
        if (txtSubTitle != null) txtSubTitle.text = "";
        if (SubtitleObject != null) SubtitleObject.SetActive(false);
        if (!alreadyInDiary) displayNewInfoUI(Language, currentID);
        yield return null;
    }

    /// <summary>Shows the page's subtitle lines at their start times; the clock stops while the game is paused.</summary>
    public IEnumerator displaySubTitles()
    {
        float t = 0f;
        int i = 0;
        var s = currentVoiceOverInfo.Count > 0 ? currentVoiceOverInfo[0] : null;
        var block = s != null && currentPage < s.diarySub.Count ? s.diarySub[currentPage] : new sub();
        while (true)
        {
            if (i >= block.startPointsClip.Count)
            {
                subIsFinished = true;
                yield return null;
                yield break;
            }
            float target = block.startPointsClip[i];
            while (t != target)
            {
                var o = SubtitleObject;
                if (!GamePaused)
                {
                    if (o != null && !o.activeSelf) o.SetActive(true);
                    float step = Time.deltaTime;
                    t = MathF.Abs(target - t) <= step ? target : t + MathF.Sign(target - t) * step;
                }
                else if (o != null && o.activeSelf) o.SetActive(false);
                yield return null;
            }
            if (txtSubTitle != null && (M == null || M.subtitlesState))
                txtSubTitle.text = i < block.textSub.Count ? block.textSub[i] : "";
            i++;
        }
    }
}
