using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Places the title screen's two figures: the walking digger and the filler, both made at its own position.</summary>
public sealed class IntroAnimation : Behaviour
{
    public Template? diggerTemplate;
    public Template? fillerTemplate;
    public GameObject? digger;
    public GameObject? filler;

    protected override void Awake()
    {
        var p = transform.position;
        if (diggerTemplate != null) digger = Instantiate(diggerTemplate, p, Vector3.Zero);
        if (fillerTemplate != null) filler = Instantiate(fillerTemplate, p, Vector3.Zero);
    }
}
