using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Resources;

/// <summary>One food kind as crops and farms use it: what a harvest spawns, the crop's looks and regrowth.</summary>
public sealed class ResourceData
{
    public const float DefaultRespawnTime = 5f;

    /// <summary>Text id of the kind: "hay", "carrot", "apple", "candy"...</summary>
    public string Id = "";
    /// <summary>Shown in messages ("… unlocked!").</summary>
    public string DisplayName = "";
    /// <summary>Icon sprite name.</summary>
    public string Sprite = "";
    /// <summary>What a harvest spawns (a template).</summary>
    public Resource? ResourceTemplate;
    /// <summary>Crop visuals after and before harvest (templates); either may be missing.</summary>
    public GameObject? HarvestedModel, UnharvestedModel;
    /// <summary>Crop regrowth time, seconds.</summary>
    public float RespawnTime = DefaultRespawnTime;
}
