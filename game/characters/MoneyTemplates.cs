using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Characters;

/// <summary>
/// The default cash bundle and payment note, built once per world as templates for the pooler:
/// a bundle is the content's money model with its jump-and-bob component, a note its banknote model.
/// </summary>
public static class MoneyTemplates
{
    public static string BundleModel => GameModelIds.Current.MoneyBundle;
    public static string NoteModel => GameModelIds.Current.Banknote;

    private sealed class State
    {
        public MoneyRewarderCash? Bundle;
        public GameObject? Note;
    }

    public static MoneyRewarderCash Bundle
    {
        get
        {
            var s = World.Current.State<State>();
            if (s.Bundle != null && !s.Bundle.IsDestroyed) return s.Bundle;
            var go = GameObject.CreateTemplate("MoneyBundle");
            go.AddComponent<ModelRenderer>().ModelId = BundleModel;
            return s.Bundle = go.AddComponent<MoneyRewarderCash>();
        }
    }

    public static GameObject Note
    {
        get
        {
            var s = World.Current.State<State>();
            if (s.Note != null && !s.Note.IsDestroyed) return s.Note;
            var go = GameObject.CreateTemplate("MoneyNote");
            var model = go.AddComponent<ModelRenderer>();
            model.ModelId = NoteModel;
            model.CastsBlobShadow = false;
            return s.Note = go;
        }
    }
}
