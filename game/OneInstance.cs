using Delve.Host;

namespace Delve;

/// <summary>The start shared by the behaviours of which one copy lives for the whole run, across scene loads.</summary>
public static class OneInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance and keeps its object across scene loads; when another one already
    /// is, a later scene's copy removes itself (its whole object, or with <paramref name="wholeObject"/> false only
    /// the behaviour) and the answer is false: the copy must leave the live state alone.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self, bool wholeObject = true) where T : Behaviour
    {
        if (instance != null && instance != self)
        {
            self.Destroy(wholeObject ? self.gameObject : self);
            return false;
        }
        instance = self;
        self.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
