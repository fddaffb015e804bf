namespace Splinerush.Game.Support;

/// <summary>Base of a plain class with one shared instance, made on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    protected static T instance { get; set; }

    public static T Instance => instance ??= new T();
}
