/*
 * Checks quest progress from single statuses up to the panel that draws them. A QuestList holds
 * the statuses, records completed objectives and raises onUpdate, which the panel listens to for
 * redrawing. The list also answers condition predicates about quests, so one quest's completion
 * can complete an objective of another. Quests asked for by name must first be registered in the
 * quest library, and the panel tests step a frame after a change before reading the rows.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Quests;

/// <summary>Quests, the level's quest list, completions on level objects and the HUD's quest panel.</summary>
public class QuestTests : GameTestBase
{
    /// <summary>
    /// Lists are looked up in the scene by completions and by the panel, so one left over from
    /// another test could be picked up instead.
    /// </summary>
    protected override void Cleanup() => Scenes.DestroyAll();

    /// <summary>
    /// Each call makes a new quest, so a test that refers to the same quest twice keeps the
    /// instance in a local.
    /// </summary>
    private static Quest Egg() => new() { name = "Find_the_egg", objectives = [new Objective { reference = "egg" }] };

    /// <summary>
    /// Statuses are put in directly and not through AddQuest, so building the list raises no
    /// update.
    /// </summary>
    private QuestList ListOf(params Quest[] quests)
    {
        var list = new GameObject("quests").AddComponent<QuestList>();
        foreach (var q in quests) list.statuses.Add(new QuestStatus(q));
        return list;
    }

    [Fact]
    public void A_title_is_the_asset_name_with_blanks_and_a_quest_without_objectives_is_complete()
    {
        Assert.Equal("Find the egg", Egg().GetTitle());
        // Zero completed out of zero objectives counts as complete, whereas a status without a
        // quest, checked last, does not.
        Assert.True(new QuestStatus(new Quest { name = "Nothing_to_do" }).IsComplete());
        Assert.False(new QuestStatus(Egg()).IsComplete());
        Assert.False(new QuestStatus().IsComplete());
    }

    [Theory]
    [InlineData(new[] { "egg" }, 1, true)]
    [InlineData(new[] { "feather" }, 0, false)] // a reference the quest does not have
    [InlineData(new[] { "egg", "egg" }, 1, true)] // a reference completes once
    [InlineData(new string[0], 0, false)]
    public void Completing_objectives_records_each_known_reference_once_and_always_announces(string[] completions, int completed, bool complete)
    {
        var egg = Egg();
        var list = ListOf(egg);
        int updates = 0;
        list.onUpdate += () => updates++;
        foreach (var c in completions) list.CompleteObjective(egg, c);
        var status = list.GetQuestStatus(egg)!;
        // Updates are compared with the number of calls, not of recorded objectives: completing
        // "egg" twice records one and announces two, and the unknown "feather" records none and
        // announces one.
        Assert.Equal((completed, complete, completions.Length), (status.GetCompletedCount(), status.IsComplete(), updates));
        Assert.Equal(complete, list.IsQuestCompleted(egg));
    }

    [Fact]
    public void A_completion_for_a_quest_without_a_status_or_a_scene_without_a_list_is_logged_and_dropped()
    {
        var other = new Quest { name = "Other", objectives = [new Objective { reference = "x" }] };
        var list = ListOf(Egg());
        int updates = 0;
        list.onUpdate += () => updates++;
        using var log = new LogCapture();
        list.CompleteObjective(other, "x");
        // Without a status for the quest the call ends before the announcement, unlike an unknown
        // reference on a quest the list does have.
        Assert.Equal(0, updates);
        Assert.Contains(log.Errors, e => e.Message.Contains("'Other'", StringComparison.Ordinal));

        // With the list destroyed at once, the completion below searches a scene that has none and
        // must log that instead of throwing.
        EngineObject.DestroyImmediate(list.gameObject);
        var egg = new GameObject("egg").AddComponent<QuestCompletion>();
        egg.quest = Egg();
        egg.objective = "egg";
        egg.CompleteObjective();
        Assert.Contains(log.Errors, e => e.Message.Contains("no QuestList", StringComparison.Ordinal) && e.Message.Contains("'egg'", StringComparison.Ordinal));
    }

    [Fact]
    public void Adding_a_quest_appends_an_empty_status_once()
    {
        var list = ListOf();
        int updates = 0;
        list.onUpdate += () => updates++;
        var egg = Egg();
        list.AddQuest(egg);
        // The second call finds the status already there, so it neither appends one nor raises an
        // update.
        list.AddQuest(egg);
        Assert.Equal(1, updates);
        Assert.Single(list.statuses);
        Assert.True(list.HasQuest(egg));
    }

    /// <summary>The list answers quest questions by quest name; anything else it leaves to other evaluators.</summary>
    [Theory]
    [InlineData("HasQuest", "Find_the_egg", false, true)]
    [InlineData("HasQuest", "No_such_quest", false, false)]
    [InlineData("CompletedQuest", "Find_the_egg", false, false)]
    [InlineData("CompletedQuest", "Find_the_egg", true, true)]
    [InlineData("CompletedQuest", "No_such_quest", true, false)]
    [InlineData("HasKey", "Find_the_egg", true, null)]
    public void Evaluate_answers_has_and_completed_quest_by_name(string predicate, string quest, bool done, bool? answer)
    {
        var egg = Egg();
        // Evaluate receives just a name, so the quest is registered for that name to lead to it.
        QuestLibrary.Current.Register(egg);
        var list = ListOf(egg);
        if (done) list.CompleteObjective(egg, "egg");
        // Null means "not my question" and differs from false: by the rules of a predicate, a null
        // answer cannot fail it, while false can.
        Assert.Equal(answer, list.Evaluate(predicate, [quest]));
    }

    [Fact]
    public void Objectives_by_condition_complete_against_the_evaluators_on_the_list_s_object()
    {
        // The egg quest is registered because the other quest's condition refers to it by name.
        var egg = Egg();
        QuestLibrary.Current.Register(egg);
        var both = new Quest
        {
            name = "After_the_egg",
            objectives =
            [
                new Objective
                {
                    reference = "after", usesCondition = true,
                    completionCondition = new Condition { @and = [new Condition.Disjunction { @or = [new Condition.Predicate { predicate = "CompletedQuest", parameters = ["Find_the_egg"] }] }] },
                },
                new Objective { reference = "by-hand" },
            ],
        };
        var list = ListOf(egg, both);
        // The first pass runs while the egg is still missing, so the condition is false and
        // nothing may be recorded.
        list.CompleteObjectivesPredicates();
        Assert.Equal(0, list.GetQuestStatus(both)!.GetCompletedCount());
        list.CompleteObjective(egg, "egg");
        list.CompleteObjectivesPredicates();
        // The "by-hand" objective does not use a condition, so the pass leaves it open even though
        // the egg quest is now complete.
        Assert.Equal(["after"], list.GetQuestStatus(both)!.completedObjectives);
    }

    [Fact]
    public void The_panel_lists_the_scene_s_first_list_whatever_it_is_given_and_redraws_on_every_change()
    {
        var egg = Egg();
        var list = ListOf(egg);
        var template = new GameObject("quest-item");
        // The template is inactive and serves only as the source for rows. Lines reads the panel's
        // children, so the template itself, which is not one of them, adds no row.
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var item = template.AddComponent<QuestItemUI>();
        var titleGo = new GameObject("title");
        titleGo.transform.SetParent(template.transform, false);
        item.title = titleGo.AddComponent<Text>();

        var panelGo = new GameObject("quest-list");
        panelGo.AddComponent<RectTransform>();
        var panel = panelGo.AddComponent<QuestListUI>();
        panel.m_questPrefab = item;
        // Init is given null, yet the rows below come from the list in the scene, which shows that
        // the argument does not decide what is drawn.
        panel.Init(null);
        Host.Step();
        string Lines() => string.Join(" | ", panel.GetComponentsInChildren<QuestItemUI>().Select(i => i.title!.text));
        Assert.Equal("Find the egg  0/1", Lines());
        // An unknown reference changes no progress but still announces, so the panel redraws. The
        // single unchanged line proves that the old rows are replaced and not added to.
        list.CompleteObjective(egg, "feather");
        Host.Step();
        Assert.Equal("Find the egg  0/1", Lines());
        list.CompleteObjective(egg, "egg");
        Host.Step();
        Assert.Equal("Find the egg  1/1", Lines());
        Assert.Same(list.statuses[0], panel.GetComponentInChildren<QuestItemUI>()!.GetQuestStatus());

        EngineObject.DestroyImmediate(panelGo);
        // The objective is already recorded, but the call raises onUpdate all the same, so a
        // handler still attached to the destroyed panel would run here.
        list.CompleteObjective(egg, "egg"); // a destroyed panel is no longer called
    }
}
