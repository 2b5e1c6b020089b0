// VoiceProperties marks a world object as carrying a voice line (entry of a text list, play-once flag that
// the save system keeps); variousVoiceOverMethods plays that line when the player examines the object and
// files a listed entry in the diary.
using Latchwork.Engine;

namespace Latchwork.Game;

public class VoiceProperties : Behaviour
{
    public bool SeeInspector;
    public int managerID;
    public int uniqueID;
    public TextList textList;
    public int editorType;
    public int t_Language;
    public int t_ID;
    public Text txt;
    public bool language_AutoUpdate = true;
    /// <summary>The line plays only once.</summary>
    public bool b_PlayOnce = true;
    public bool b_alreadyPlayed = false;

    bool badBindingReported;

    public void updateInfoText()
    {
        if (txt == null) txt = GetComponent<Text>();
        if (txt != null) txt.text = returnInfoText();
    }

    public TextList r_TextList() => TextProperties.SelectList(editorType);

    public string returnInfoText()
    {
        if (txt == null) txt = GetComponent<Text>();
        return TextProperties.TitleOf(r_TextList(), managerID, this, ref badBindingReported, editorType);
    }
}

public class variousVoiceOverMethods : Behaviour
{
    /// <summary>Plays the voice line of <paramref name="newObj"/> (called by the interactive objects).</summary>
    public void voiceOver(SceneObject newObj)
    {
        var m = ingameGlobalManager.instance;
        var manager = m != null ? m.voiceOverManager : null;
        if (manager != null && manager.audiosourceVoiceOver == null && m.currentPlayer != null)
        {
            var chara = m.currentPlayer.GetComponent<Character>();
            if (chara != null) manager.audiosourceVoiceOver = chara.voiceOverAudioSource;
        }
        if (manager != null) newVoiceOver(newObj);
    }

    public void newVoiceOver(SceneObject newObj)
    {
        var m = ingameGlobalManager.instance;
        var vp = newObj != null ? newObj.GetComponent<VoiceProperties>() : null;
        if (vp == null || m == null) return;
        int ID = vp.managerID;
        bool alreadyInDiary = false;
        if (vp.textList != null && vp.textList.r_Available(0, ID))
        {
            if (m.currentPlayerDiaryList.Contains(ID)) alreadyInDiary = true;
            else m.currentPlayerDiaryList.Add(ID);
        }
        var manager = m.voiceOverManager;
        if (manager == null || (vp.b_alreadyPlayed && vp.b_PlayOnce)) return;
        var list = vp.r_TextList();
        if (list == null)
        {
            Debug.LogWarning($"variousVoiceOverMethods : \"{newObj.Path}\" names no loaded text list (editorType {vp.editorType}); nothing plays");
            return;
        }
        vp.b_alreadyPlayed = true;
        int L = m.currentLanguage;
        manager.setupNewVoice(list, L, ID, list.voiceOverDescription(L, ID), list.r_audioPriority(L, ID), alreadyInDiary);
    }
}
