using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Save;

/// <summary>A ranch: its save key and the level manager's index. The names appear in analytics.</summary>
public enum Ranch
{
    none = int.MinValue,
    hub = -1,
    ranch1 = 0,
    ranch2 = 1,
    ranch3 = 2,
    ranch4 = 3,
    ranch5 = 4,
    ranch6 = 5,
    ranch7 = 6,
}
