using Delve.Host;

namespace Delve;

/// <summary>The title screen's filler figure: it only stands there, looking as its template draws it.</summary>
public sealed class IntroEnemyFiller : Behaviour
{
}
