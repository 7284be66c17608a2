using System.Globalization;
using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;

namespace Hoofhaven.Host.Scenes;

/*
 * A close shot for checking what the renderer hides: a meadow seen from a low camera, one price
 * sign in the open and one inside a barn under its roof. Once laid out it writes where each
 * sign's price lands on screen (label name, x, y, width, height a line), so a check over the
 * picture can see the open price drawn and the covered one hidden, and the ground filling the frame.
 */
public static class SignCheckScene
{
    public const string OpenSign = "open", CoveredSign = "covered";
    public const string Price = "888";
    public static readonly Vector2 BarnSize = new(8f, 6f);

    public static void Build(World world, ModelLibrary library, string? reportPath)
    {
        var ground = new GameObject("Ground") { Layer = Game.GameLayers.Ground };
        var meadow = ground.AddComponent<ModelRenderer>();
        meadow.ModelId = GroundMeshes.Meadow(library, new Vector2(60, 60));
        meadow.Static = true;
        meadow.Tint = new Rgba(118, 190, 92);

        var barn = new GameObject("Barn") { Layer = Game.GameLayers.Environment };
        barn.Transform.Position = new Vector3(3.5f, 0, 3f);
        var shell = new GameObject("Shell").AddComponent<ModelRenderer>();
        shell.Transform.SetParent(barn.Transform, false);
        shell.ModelId = BarnMeshes.ShellId(library, BarnSize);
        shell.Static = true;
        var roof = new GameObject("Roof").AddComponent<ModelRenderer>();
        roof.Transform.SetParent(barn.Transform, false);
        roof.ModelId = BarnMeshes.CoverId(library, BarnSize);

        var report = new GameObject("Sign Report").AddComponent<SignReport>();
        report.Path = reportPath;
        report.Signs.Add((OpenSign, Sign(new Vector3(-3.5f, 0, 2f))));
        report.Signs.Add((CoveredSign, Sign(barn.Transform.Position + new Vector3(0, 0, 0.5f))));

        var camera = new GameObject("Check Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 200f;
        camera.Transform.Position = new Vector3(0, 8f, -9f);
        camera.Transform.Rotation = MathX.LookRotation(new Vector3(0, 1.2f, 2.5f) - camera.Transform.Position);
    }

    private static Text Sign(Vector3 at)
    {
        var holder = new GameObject("Sign Holder");
        holder.Transform.Position = at;
        var sign = UnlockablePriceSign.Build(null, holder.Transform, Vector3.Zero);
        sign.Label!.Value = Price;
        sign.Ring!.FillAmount = 0.6f;
        return sign.Label;
    }

    private sealed class SignReport : Component
    {
        public readonly List<(string Name, Text Label)> Signs = new();
        public string? Path;
        private int _frames;

        protected override void LateUpdate()
        {
            if (Path == null || ++_frames != 3) return;
            var lines = new List<string>();
            foreach (var (name, label) in Signs)
                if (UiSystem.TryGetScreenRect(label.RectTransform, out var r, out _))
                    lines.Add(string.Join(' ', name, F(r.X), F(r.Y), F(r.Width), F(r.Height)));
            File.WriteAllLines(Path, lines);
        }

        private static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
    }
}
