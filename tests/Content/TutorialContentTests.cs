/*
 * Checks the tutorial JSON files and the manager, helpers and money pile that are built from them.
 * The lint theory runs once per flag in TutorialFlagNames.All against the file in the catalog's
 * default folder. The other tests mostly build a rig with TutorialBuilder and then drive it
 * through TutorialManager's static calls, so the build has to come before any start or step call.
 * The shared SaveTestWorld supplies the world, the save, a scratch folder and the captured log.
 */
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Tutorials;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Tests.Toolkit;


namespace Hoofhaven.Tests.Content;

public sealed class TutorialContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case gets its own world
    /// and ends by disposing it.
    /// </summary>
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The file name has to equal the flag's name, so ftue_barn is looked up as ftue_barn.json.
    /// </summary>
    private static string PathOf(string tutorial) => Path.Combine(TutorialCatalog.DefaultFolder, tutorial + ".json");

    /// <summary>
    /// Cases come from the flag list and not from the folder, so a flag added without a file fails
    /// instead of going unnoticed.
    /// </summary>
    public static TheoryData<string> ShippedTutorials()
    {
        var d = new TheoryData<string>();
        foreach (var flag in TutorialFlagNames.All) d.Add(TutorialFlagNames.Name(flag));
        return d;
    }

    // ---- lint over the shipped files ----

    [Theory]
    [MemberData(nameof(ShippedTutorials))]
    public void EveryTutorialHasAFileThatHoldsTogether(string tutorial)
    {
        // Checked before reading so that a missing file fails with the tutorial's name and not
        // with an exception from ReadAllText.
        Assert.True(File.Exists(PathOf(tutorial)), $"{tutorial} has no file");
        var file = TutorialFile.Parse(File.ReadAllText(PathOf(tutorial)));
        // Lint's list is extended below with checks against the file name, the level catalog and
        // the gameplay ids. It is asserted once at the end, so one run reports all the problems of
        // a file together.
        var problems = file.Lint();
        if (file.Tutorial != tutorial) problems.Add($"the file names tutorial '{file.Tutorial}'");
        if (!LevelCatalog.SceneNames.Contains(file.Level)) problems.Add($"targets live in unknown level '{file.Level}'");
        // Every id gameplay completes during this tutorial has a step to complete.
        foreach (var id in TutorialStepIds.For(TutorialFlagNames.TryParse(tutorial, out var f) ? f : TutorialFlags.none))
            if (!file.Steps.Exists(s => s.Id == id)) problems.Add($"no step for gameplay id '{id}'");
        foreach (var s in file.Steps)
            if (s.Message.Length == 0) problems.Add($"step '{s.Id}' has no message");
        Assert.True(problems.Count == 0, $"{tutorial}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheFirstTutorialSavesEveryStepAndMarksItselfDoneAtTheEnd()
    {
        var file = TutorialFile.Parse(File.ReadAllText(PathOf("ftue_barn")));
        // Resuming after a restart depends on this reaction: a step without it would leave the
        // save pointing at an earlier step.
        Assert.All(file.Steps, s => Assert.Contains(TutorialActions.SaveFtueStep, s.OnStarted));
        // Compares the whole list, so the last step may have no other reaction on completion.
        // Single in the next check also fails if the money step is missing or appears twice.
        Assert.Equal(new[] { TutorialActions.SaveFtueComplete }, file.Steps[^1].OnComplete);
        Assert.Equal("tutorial_money_pile", file.Steps.Single(s => s.Id == TutorialStepIds.GetMoney).Target);
    }

    /// <summary>
    /// Each row pairs a small file with a fragment of the expected message. Only one problem has to
    /// contain the fragment, so a row still passes when Lint reports other problems for the same
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{"tutorial":"washing","steps":[{"id":"a","timer":2}]}""", "'washing' is not a tutorial flag")]
    [InlineData("""{"tutorial":"level_unlocked","steps":[{"id":"level_menu"}]}""", "'level_unlocked' is not a tutorial flag")]
    [InlineData("""{"tutorial":"wash","steps":[]}""", "has no steps")]
    [InlineData("""{"tutorial":"wash","steps":[{"id":"get_horse"},{"id":"get_horse"}]}""", "id used twice")]
    [InlineData("""{"tutorial":"wash","steps":[{"id":"Get Horse","timer":1}]}""", "id must be lower-case")]
    [InlineData("""{"tutorial":"wash","steps":[{"id":"get_horse_ride"}]}""", "gameplay never completes this id during wash")]
    [InlineData("""{"tutorial":"wash","steps":[{"id":"outro","timer":-3}]}""", "negative timer")]
    [InlineData("""{"tutorial":"wash","steps":[{"id":"get_horse","target":"Box 1"}]}""", "target 'Box 1' is not an object id")]
    [InlineData("""{"tutorial":"wash","steps":[{"id":"get_horse","onComplete":["save_game"]}]}""", "unknown reaction 'save_game'")]
    public void LintNamesTheFault(string json, string fault)
    {
        // Parse has to accept all of these files without throwing, because the faults are meant to
        // surface as Lint messages.
        var problems = TutorialFile.Parse(json).Lint();
        Assert.Contains(problems, p => p.Contains(fault));
    }

    // ---- loading and the built rig ----

    [Fact]
    public void TheRigFillsEveryTutorialSlotAndStartsWithEveryHelperHidden()
    {
        var rig = TutorialBuilder.Build();
        foreach (var flag in TutorialFlagNames.All)
        {
            var t = rig.Manager.TutorialFor(flag);
            Assert.True(t != null && t.Steps.Count > 0 && t.Feature == flag, $"{flag} is not loaded");
        }
        // The comparison is ordered, so swapping the two highlights in the builder fails here.
        Assert.Equal(new[] { "breed", "player_upgrade" }, rig.Manager.Highlights.Select(h => h.Id));
        // The three flags are joined with "or" inside a False, so a single visible part on any
        // highlight fails the check.
        Assert.All(rig.Highlights, z => Assert.False(z.IsShown || z.Arrow!.ActiveSelf || z.Detector!.GameObject.ActiveSelf));
        Assert.False(rig.Arrow.IsArrowActive || rig.Arrow.Mesh!.ActiveSelf);
        Assert.Same(rig.Manager, TutorialManager.Instance);
    }

    [Fact]
    public void ADamagedFileIsLeftOutAndTheOthersLoad()
    {
        var folder = _t.PathOf("tutorials");
        Directory.CreateDirectory(folder);
        // An unknown reaction is logged but does not cost the tutorial its step: get_horse is
        // still expected below.
        File.WriteAllText(Path.Combine(folder, "a.json"), """{"tutorial":"wash","steps":[{"id":"get_horse","onStarted":["dance"]}]}""");
        // The text stops inside an open string, which makes it invalid JSON. The last quote is
        // appended separately because a raw literal cannot end in a quote right before its closing
        // delimiter.
        File.WriteAllText(Path.Combine(folder, "b.json"), """{"tutorial":"ride","steps":[{"id":""" + "\"");
        // Names wash again, after a.json. The first file keeps the slot, so bring_horse must not
        // show up in the manager.
        File.WriteAllText(Path.Combine(folder, "c.json"), """{"tutorial":"wash","steps":[{"id":"bring_horse"}]}""");

        var rig = TutorialBuilder.Build(TutorialCatalog.ReadAll(folder));

        Assert.Equal("get_horse", rig.Manager.HorseWashing!.Steps.Single().Id);
        Assert.Null(rig.Manager.HorseRiding);
        Assert.True(_t.Log.Contains("can not read"));
        Assert.True(_t.Log.Contains("unknown reaction 'dance'"));
        Assert.True(_t.Log.Contains("a second file for wash is ignored"));
    }

    [Fact]
    public void TheFirstTutorialResumesAtItsSavedStepAfterARestartAndEndsSavedAsDone()
    {
        // Used before and after the restart so both sessions take the same path: build the rig,
        // then start at whatever step the save holds.
        void StartLikeTheGame()
        {
            TutorialBuilder.Build();
            TutorialManager.StartTutorial(TutorialFlags.ftue_barn, SaveManager.SaveData.FTUESave.Step);
        }

        StartLikeTheGame();
        Assert.Equal("welcome", TutorialManager.GetCurrentStep()!.Id);
        // The welcome step is left by time alone, within 5.1 seconds. Completing get_money then
        // leads to box_buy, which is index 2 counting from zero and the value expected after the
        // restart.
        _t.World.RunSeconds(5.1f);
        TutorialManager.CompleteStep("get_money");
        Assert.Equal("box_buy", TutorialManager.GetCurrentStep()!.Id);

        _t.Restart();
        Assert.Equal(2, SaveManager.SaveData.FTUESave.Step);
        StartLikeTheGame();
        Assert.Equal("box_buy", TutorialManager.GetCurrentStep()!.Id);

        foreach (var id in new[] { "box_buy", "hay_harvest", "horse_feed", "horse_follow", "horse_activity", "activity_reward", "horse_upgrade" })
            TutorialManager.CompleteStep(id);
        // Completing horse_upgrade is not the end: a last timed step still runs, and only its
        // completion marks the tutorial done. The 4.1 seconds below let it run out.
        Assert.False(SaveManager.SaveData.FTUESave.Complete);
        _t.World.RunSeconds(4.1f);
        Assert.False(TutorialManager.InProgress);

        _t.Restart();
        Assert.True(SaveManager.SaveData.FTUESave.Complete);
    }

    [Fact]
    public void ASavedStepBeyondAShorterTutorialResumesAtItsLastStep()
    {
        // Step 40 lies past the end of the list. The start falls back to the last step and logs
        // the bad number instead of throwing or starting over.
        SaveManager.SaveFtueBarnStep(40);
        TutorialBuilder.Build();
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn, SaveManager.SaveData.FTUESave.Step);
        Assert.Equal("ftue_done", TutorialManager.GetCurrentStep()!.Id);
        Assert.True(_t.Log.Contains("invalid starting step 40"));
    }

    [Fact]
    public void TheMenuTreeHasTheTutorialPanelAndItLetsThePointerThrough()
    {
        var tree = MenuBuilder.BuildAll();
        var panel = tree.List.TutorialPanel;
        Assert.NotNull(panel);
        Assert.Same(panel, tree.Manager.GetMenu<Hoofhaven.Game.Menus.TutorialPanel>());
        Assert.NotNull(panel!.TutorialMessageText);
        // Inactive graphics count too, since one that is switched on later would otherwise start
        // catching clicks meant for what lies beneath the panel.
        Assert.All(panel.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));

        TutorialManager.ShowPopupMessage("Horse Riding Unlocked!", 5f);
        // Long enough for the panel to appear, and well short of the 5 passed with the message.
        _t.World.RunSeconds(0.6f);
        Assert.True(panel.IsDisplayed);
        Assert.Equal("Horse Riding Unlocked!", panel.TutorialMessageText!.Value);
    }

    [Fact]
    public void TheMoneyPilePrefabBuildsAPileThatPaysItsAmount()
    {
        // Goes through the level parser so that the amount is followed from the JSON setting to
        // the money paid out.
        var placed = LevelFile.Parse("""
            {"name":"ranch1","objects":[{"id":"tutorial_money_pile","prefab":"tutorialMoneyPile","settings":{"amount":75}}]}
            """).Objects[0];
        var go = new TutorialMoneyPilePrefab().Build(placed);
        _t.World.Run(1);
        var pile = go.GetComponent<TutorialMoneyPile>()!;
        Assert.True(pile.MoneyPile!.ActiveSelf);
        ((TutorialTrigger)pile.Trigger!).Complete(new GameObject("Player") { Tag = "Player" });
        // The exact 75 also relies on the new save starting with no money.
        Assert.Equal(75, SaveManager.SaveData.PlayerSave.Money);
        Assert.False(pile.MoneyPile.ActiveSelf);
    }
}
