using System.Globalization;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/// <summary>Shown at launch while the first ranch loads behind it.</summary>
public sealed class SplashScreen : Menu
{
    public Image? Logo;
}

/// <summary>A plain black cover for scene changes; its transitions do the fading.</summary>
public sealed class BlackScreen : Menu
{
}

/// <summary>Shown while a ranch loads; the game flow feeds it the load progress.</summary>
public sealed class LoadingScreen : Menu
{
    public const string ProgressFormat = "Loading... {0:00}%";
    public const string ResetText = "Loading... 00%";

    public Text? TextMesh;
    /// <summary>Optional bar filled with the same progress.</summary>
    public Image? ProgressBar;
    private int _shownPercent = -1;

    /// <summary>Shows a progress of 0..1 as a rounded percentage (0.999 reads 100).</summary>
    public void UpdateProgress(float progress)
    {
        if (!float.IsFinite(progress))
        {
            Log.Warning($"LoadingScreen : progress {progress} is not a number; showing 0.");
            progress = 0f;
        }
        progress = Math.Clamp(progress, 0f, 1f);
        if (ProgressBar != null) ProgressBar.FillAmount = progress;
        var percent = (int)Math.Round(progress * 100.0, MidpointRounding.AwayFromZero);
        // Loads report every frame; only a new figure makes a new string.
        if (percent == _shownPercent || TextMesh == null) return;
        _shownPercent = percent;
        TextMesh.Value = string.Format(CultureInfo.InvariantCulture, ProgressFormat, percent);
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _shownPercent = -1;
        if (TextMesh != null) TextMesh.Value = ResetText;
        if (ProgressBar != null) ProgressBar.FillAmount = 0f;
    }
}
