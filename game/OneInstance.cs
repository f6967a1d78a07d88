using Delve.Host;

namespace Delve;

/// <summary>The start shared by the behaviours of which one copy lives for the whole run, across scene loads.</summary>
public static class OneInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> its engine's instance and keeps its object across scene loads; when another one
    /// already is, a later scene's copy removes itself (its whole object, or with <paramref name="wholeObject"/> false
    /// only the behaviour) and the answer is false: the copy must leave the live state alone.
    /// </summary>
    public static bool Claim<T>(EngineLocal<T> instance, T self, bool wholeObject = true) where T : Behaviour
    {
        var held = instance.Of(self.Engine);
        if (held != null && held != self)
        {
            self.Destroy(wholeObject ? self.gameObject : self);
            return false;
        }
        instance.Set(self.Engine, self);
        self.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Whether <paramref name="self"/> is its engine's instance (and not a copy on its way out).</summary>
    public static bool Is<T>(EngineLocal<T> instance, T self) where T : Behaviour =>
        ReferenceEquals(instance.Of(self.Engine), self);

    /// <summary>Lets go of the instance, when <paramref name="self"/> is it.</summary>
    public static bool Release<T>(EngineLocal<T> instance, T self) where T : Behaviour
    {
        if (!Is(instance, self)) return false;
        instance.Set(self.Engine, null);
        return true;
    }
}
