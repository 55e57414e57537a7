using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A named task of objectives, read from content/quests; its title is its asset name with blanks for
/// underscores. Every part of the game that names a quest holds the one object loaded from its address.
/// </summary>
public sealed class Quest
{
    public const string AddressPrefix = "quests/";

    public List<Objective> objectives = new();
    public List<QuestReward> rewards = new();

    [NonSerialized] private string _name = "";

    /// <summary>The asset's name ("Find_the_egg"); set by the loader from the address.</summary>
    public string name
    {
        get => _name;
        internal set => _name = value;
    }

    public string GetTitle() => _name.Replace('_', ' ');
    public int GetObjectiveCount() => objectives.Count;
    public IEnumerable<Objective> GetObjectives() => objectives;
    public IEnumerable<QuestReward> GetRewards() => rewards;

    public bool HasObjective(string objectiveRef)
    {
        foreach (var o in objectives)
            if (string.Equals(o.reference, objectiveRef, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The quest of that asset name, or null.</summary>
    public static Quest? GetByName(string questName) => QuestLibrary.Current.Get(questName);
}

[Serializable]
public sealed class Objective
{
    /// <summary>The objective's identifier within its quest.</summary>
    public string reference = "";
    public string description = "";
    public bool usesCondition;
    public Condition completionCondition = new();
}

[Serializable]
public sealed class QuestReward
{
    public int coin;
    public int heart;
}

/// <summary>The player's progress on one quest: the references of the objectives completed, in order.</summary>
[Serializable]
public sealed class QuestStatus
{
    public Quest? quest;
    public List<string> completedObjectives = new();

    public QuestStatus() { }

    public QuestStatus(Quest quest) => this.quest = quest;

    public Quest? GetQuest() => quest;
    public int GetCompletedCount() => completedObjectives.Count;
    public bool IsObjectiveComplete(string objective) => completedObjectives.Contains(objective);

    /// <summary>
    /// Records an objective of the quest once; a reference the quest does not have, or one already
    /// recorded, changes nothing (so the count never passes the objective total).
    /// </summary>
    public void CompleteObjective(string objective)
    {
        if (quest is null || !quest.HasObjective(objective) || IsObjectiveComplete(objective)) return;
        completedObjectives.Add(objective);
    }

    /// <summary>Every objective's reference recorded; a quest without objectives is complete.</summary>
    public bool IsComplete()
    {
        if (quest is null) return false;
        foreach (var o in quest.objectives)
            if (!IsObjectiveComplete(o.reference)) return false;
        return true;
    }
}
