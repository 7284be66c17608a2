/*
 * Exercises the horse collection book and the breed menu against the shipped catalogue and
 * breeding tables, without booting the game. The constructor loads the data and builds the menu
 * tree, but each test calls Setup itself, because Setup creates the save records and cards being
 * checked. From there the tests unlock types or click cards, then compare what the menus show with
 * the records in the shared SaveManager data.
 */
using Hoofhaven.Content.Breeding;
using Hoofhaven.Content.Horses;
using Hoofhaven.Content.UI;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Game;
using Hoofhaven.Tests.Toolkit;

namespace Hoofhaven.Tests.Content;

/// <summary>The collection book built from the shipped catalogue: records, cards, badges, the HUD dot, the preview card and the breed menu's cards.</summary>
public sealed class CollectionBookTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    private readonly HorseCatalogue _catalogue;
    private readonly MenuTree _tree;

    /// <summary>
    /// The order matters: the breeding tables are read against the catalogue's breeds, and the book
    /// can only be given its data once the menu tree that holds it exists. The data must be in
    /// place before a test calls Setup.
    /// </summary>
    public CollectionBookTests()
    {
        HorseModels.Install();
        _catalogue = HorseCatalogue.Load();
        BreedingCatalog.Horses = _catalogue.Breeds;
        var tables = BreedingFile.Load(_catalogue.Breeds);
        BreedingCatalog.Data = tables.Breed;
        _tree = MenuBuilder.BuildAll();
        Book.Data = tables.Book;
        _t.World.Run(2, 0.02f);
    }

    public void Dispose() => _t.Dispose();

    private HorsedexMenu Book => _tree.Manager.GetMenu<HorsedexMenu>()!;
    private BreedMenu Breed => _tree.Manager.GetMenu<BreedMenu>()!;
    /// <summary>
    /// An id missing from the catalogue comes back as null here and fails only where the test first
    /// uses it.
    /// </summary>
    private HorseTypeData Type(string id) => _catalogue.Breeds.GetTypeFromId(id)!;

    [Fact]
    public void BuildingTheBookMakesEveryRecordWithOneSaveAndACardPerTypeWithItsOwnPicture()
    {
        // The counter is taken just before Setup, so it covers that call alone. Setup adds a
        // record for every type yet may write the save only once.
        var writes = SaveKill.At(0);
        Book.Setup();
        Assert.Equal(1, writes.Writes);
        var all = _catalogue.Breeds.GetAllHorses();
        Assert.Equal(all.Count, SaveManager.SaveData.HorseDexSave.HorseTypes.Count);
        Assert.All(SaveManager.SaveData.HorseDexSave.HorseTypes, r => Assert.False(r.Unlocked || r.Seen));
        Assert.Equal(all.Count, Book.AllEntries.Count);
        Assert.Equal(all.Count, Book.IconPreviews.Count);
        Assert.All(Book.AllEntries, e => Assert.StartsWith("rt.", e.HorseIconRawImg!.Sprite));
        Assert.All(Book.AllEntries, e => Assert.False(e.IsUnlocked));

        // Built again: the same cards, no leftover pictures or targets.
        var targets = RenderTextureFactory.Textures.Count;
        Book.Setup();
        Assert.Equal(targets, RenderTextureFactory.Textures.Count);
        Assert.Equal(all.Count, Book.AllEntries.Count);
    }

    [Fact]
    public void UnlockingATypeShowsItsNewBadgeAndTheDotUntilItsCardIsOpened()
    {
        Book.Setup();
        var dot = Book.HudButton!;
        Assert.False(dot.NotifShown);
        // Nothing refreshes the book after the unlock, so the card, its badge and the HUD dot have
        // to follow the type's change by themselves.
        var bay = Type("bayTrotter");
        bay.Unlock();
        var entry = Book.AllEntries.First(e => e.CurrentType == bay);
        Assert.True(entry.IsUnlocked);
        Assert.True(entry.ShowsNew);
        Assert.True(dot.NotifShown);
        var record = SaveManager.SaveData.HorseDexSave.GetData("bayTrotter")!;
        Assert.True(record.Unlocked);
        Assert.False(record.Seen);

        // Unlocking a type that is already unlocked must not write the save again.
        var writes = SaveKill.At(0);
        bay.Unlock();
        Assert.Equal(0, writes.Writes);

        // Opening the card marks the record as seen. The dot goes out with it because this is the
        // only type unlocked in the test, so no other unseen one keeps it lit.
        entry.OnBtnClick();
        Assert.False(entry.ShowsNew);
        Assert.True(record.Seen);
        Assert.False(dot.NotifShown);
        Assert.Equal(bay.Stars, Book.PreviewCard!.StarsShown);
        Assert.Equal("scenery.meadow", Book.PreviewCard.Stage!.Scenery);
    }

    [Fact]
    public void APreviewCardClampsStarsToItsSlotsGivesADefaultBackdropAndInteractsOnceASecond()
    {
        Book.Setup();
        var card = Book.PreviewCard!;
        // Nine stars are more than the card has slots for, and this type is not from the
        // catalogue, so the card has to fall back to the default scenery.
        var many = new HorseTypeData { Name = "many", Stars = 9, Model = new HorseAppearance("galaxy") };
        card.Setup(many, Book.Data.CategoriesData[0]);
        Assert.Equal(card.Stars.Count, card.StarsShown);
        Assert.Equal(PreviewStage.DefaultScenery, card.Stage!.Scenery);
        Assert.True(card.Interact());
        Assert.False(card.Interact());
        // Sixty steps of 0.02 s make 1.2 s, enough to pass the one-second wait that refused the
        // second call.
        _t.World.Run(60, 0.02f);
        Assert.True(card.Interact());
    }

    [Fact]
    public void TheBreedMenuMakesAFoalRecordPerPairAndPutsBredPairsFirstWithTheirFoalPicture()
    {
        var ranch = SaveManager.SaveData.GetCurrentRanchSave();
        var types = _catalogue.Breeds.GetHorseTypesByRanch(Ranch.ranch1);
        // A pair already bred is saved before Setup, which must keep this record and add only the
        // missing pairs. Index 5 needs at least six types on the ranch.
        ranch.AddFoalSaveData(new FoalSaveData(types[2].Id, types[5].Id, 1, 1, 2) { Count = 1 });
        Breed.Setup(Ranch.ranch1);
        var n = types.Count;
        // Each unordered pair of different types counts once: six types would give 6 × 5 / 2 = 15
        // records.
        Assert.Equal(n * (n - 1) / 2, ranch.Foals.Count);
        var entries = Breed.EntriesContainer!.BreedEntries;
        Assert.Equal(n * (n - 1) / 2, entries.Count);
        var bred = entries.Single(e => e.IsUnlocked);
        Assert.True(bred.HorsePair!.Matches(types[2].Id, types[5].Id));
        Assert.Equal(0, bred.Transform.SiblingIndex);
        Assert.StartsWith("rt.", bred.HorseIconImg!.Sprite);
        Assert.Equal(BreedingCatalog.Data.GetPreviewCardDataByStarCount(bred.StarCount).BorderColor, bred.BorderImg!.Color);

        // A locked card still opens: two parents and no foal; a bred one shows the foal too.
        var locked = entries.First(e => !e.IsUnlocked);
        locked.OnBtnClick();
        Assert.False(Breed.PreviewCard!.ShowsFoal);
        Assert.Equal(2, Breed.PreviewCard.Stage!.Models.Count);
        // The same preview card is used again, so three models also shows that the locked pair's
        // two were cleared; otherwise there would be five.
        bred.OnBtnClick();
        Assert.True(Breed.PreviewCard.ShowsFoal);
        Assert.Equal(3, Breed.PreviewCard.Stage!.Models.Count);
    }
}

