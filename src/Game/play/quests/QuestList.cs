using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The level's quests and the player's progress on them (for the level only; nothing is saved). Level
/// objects complete objectives through it, the HUD lists it, and conditions may ask it whether a quest
/// is held or done.
/// </summary>
public sealed class QuestList : Behaviour, IPredicateEvaluator
{
    public const string PredicateHasQuest = "HasQuest";
    public const string PredicateCompletedQuest = "CompletedQuest";

    public List<QuestStatus> statuses = new();

    /// <summary>After every change, also one that changed nothing (an objective the quest does not have).</summary>
    public event Action? onUpdate;

    public IEnumerable<QuestStatus> GetStatuses() => statuses;

    public void AddQuest(Quest quest)
    {
        if (HasQuest(quest)) return;
        statuses.Add(new QuestStatus(quest));
        RaiseUpdate();
    }

    /// <summary>Records an objective; a quest the list holds no status for is logged and the completion dropped.</summary>
    public void CompleteObjective(Quest quest, string objective)
    {
        if (GetQuestStatus(quest) is not { } status)
        {
            Log.Error($"Quest list on '{name}': no status for quest '{quest.name}'; its objective '{objective}' is not recorded.");
            return;
        }
        status.CompleteObjective(objective);
        if (status.IsComplete()) GiveReward(quest);
        RaiseUpdate();
    }

    /// <summary>The rewards are visited and grant nothing: the game credits no quest reward.</summary>
    private static void GiveReward(Quest quest)
    {
        foreach (var _ in quest.GetRewards()) { }
    }

    public bool HasQuest(Quest quest) => GetQuestStatus(quest) is not null;

    public bool IsQuestCompleted(Quest? quest) => quest is not null && GetQuestStatus(quest) is { } s && s.IsComplete();

    public QuestStatus? GetQuestStatus(Quest quest)
    {
        foreach (var s in statuses)
            if (ReferenceEquals(s.quest, quest)) return s;
        return null;
    }

    /// <summary>Completes every open objective whose condition now holds, asking the evaluators on this object.</summary>
    public void CompleteObjectivesPredicates()
    {
        var evaluators = GetComponents<IPredicateEvaluator>();
        foreach (var status in statuses.ToArray())
        {
            if (status.quest is not { } quest || status.IsComplete()) continue;
            foreach (var objective in quest.objectives)
            {
                if (status.IsObjectiveComplete(objective.reference) || !objective.usesCondition) continue;
                if (objective.completionCondition.Check(evaluators)) CompleteObjective(quest, objective.reference);
            }
        }
    }

    public bool? Evaluate(string predicate, string[] parameters)
    {
        switch (predicate)
        {
            case PredicateHasQuest:
                return QuestNamed(parameters) is { } held && HasQuest(held);
            case PredicateCompletedQuest:
                return IsQuestCompleted(QuestNamed(parameters));
            default:
                return null;
        }
    }

    private Quest? QuestNamed(string[] parameters)
    {
        if (parameters.Length == 0)
        {
            Log.Error($"Quest list on '{name}': a quest predicate came without the quest's name; it answers false.");
            return null;
        }
        return Quest.GetByName(parameters[0]);
    }

    private void RaiseUpdate()
    {
        var handlers = onUpdate;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "quest list update listener"); }
        }
    }
}

/// <summary>Sits on a level object (the dragon egg) and completes its quest objective when the object says so.</summary>
public sealed class QuestCompletion : Behaviour
{
    public Quest? quest;
    public string objective = "";

    public void CompleteObjective()
    {
        if (quest is null)
        {
            Log.Error($"QuestCompletion on '{name}': field quest is not set; objective '{objective}' is not recorded.");
            return;
        }
        var list = FindObjectOfType<QuestList>();
        if (list is null)
        {
            Log.Error($"QuestCompletion on '{name}': the scene has no QuestList; objective '{objective}' of quest '{quest.name}' is not recorded.");
            return;
        }
        list.CompleteObjective(quest, objective);
    }
}
