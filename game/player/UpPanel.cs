using Delve.Host;

namespace Delve;

/// <summary>A panel that only takes up room on the screen.</summary>
public sealed class UpPanel : Behaviour
{
}
