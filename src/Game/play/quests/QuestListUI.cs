using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The HUD's quest panel: one line per quest of the level's list, redrawn after every change.</summary>
public sealed class QuestListUI : Behaviour
{
    public QuestItemUI? m_questPrefab;
    public QuestList? m_questList;

    /// <summary>Takes the scene's first quest list (the argument gives way to that lookup) and draws it.</summary>
    public void Init(QuestList? questList)
    {
        if (m_questList is { } previous && previous) previous.onUpdate -= Redraw;
        m_questList = FindObjectOfType<QuestList>();
        if (m_questList is null)
        {
            // Most levels have no quests: the panel stays empty.
            Clear();
            return;
        }
        m_questList.onUpdate += Redraw;
        Redraw();
    }

    protected override void OnDestroy()
    {
        if (m_questList is { } list && list) list.onUpdate -= Redraw;
    }

    public void Redraw()
    {
        Clear();
        if (m_questList is not { } list || !list) return;
        if (m_questPrefab is null)
        {
            Log.Error($"QuestListUI on '{name}': field m_questPrefab is not set; the quests are not listed.");
            return;
        }
        foreach (var status in list.statuses)
        {
            var line = Instantiate(m_questPrefab.gameObject, transform, false);
            line.SetActive(true);
            line.GetComponent<QuestItemUI>()!.SetUp(status);
        }
        if (transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    private void Clear()
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).gameObject;
            // Out of the layout at once; gone at the end of the frame.
            child.SetActive(false);
            Destroy(child);
        }
    }
}

/// <summary>One line of the quest panel: "title  done/total".</summary>
public sealed class QuestItemUI : Behaviour
{
    public Text? title;
    public Text? progress;

    [NonSerialized] private QuestStatus? status;

    public QuestStatus? GetQuestStatus() => status;

    public void SetUp(QuestStatus questStatus)
    {
        status = questStatus;
        if (title is null)
        {
            Log.Error($"QuestItemUI on '{name}': field title is not set; the quest line is blank.");
            return;
        }
        var quest = questStatus.quest;
        title.text = (quest?.GetTitle() ?? "") + "  " + questStatus.GetCompletedCount().ToString(CultureInfo.InvariantCulture)
                     + "/" + (quest?.GetObjectiveCount() ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
