using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

/// <summary>The file name, in the resources folder, that a <see cref="SingletonDataAsset{T}"/> is loaded from.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SingletonDataAssetAttribute : Attribute
{
    public string Filename { get; }
    public SingletonDataAssetAttribute(string filename) => Filename = filename;
}

/// <summary>Base of data assets loaded once at application start (see <see cref="SingletonBootstrap"/>).</summary>
public abstract class SingletonDataAsset
{
    public virtual void Initialize() { }
}

/// <summary>A data asset with one loaded instance per world.</summary>
public abstract class SingletonDataAsset<T> : SingletonDataAsset where T : SingletonDataAsset<T>
{
    internal sealed class Registry
    {
        public T? Instance;
    }

    /// <summary>The loaded instance; never loads.</summary>
    public static T? Instance => World.HasCurrent ? World.Current.State<Registry>().Instance : null;

    public override void Initialize() => World.Current.State<Registry>().Instance = (T)this;
}
