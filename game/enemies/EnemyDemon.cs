using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The one enemy that ignores the grid: it rises from far below and drifts straight at the player at a steady
/// speed, through dirt, brick and rock alike, digging nothing. Touching the player costs a life.
/// </summary>
public class EnemyDemon : Behaviour
{
    /// <summary>World units per second.</summary>
    public float moveSpeed;
    public bool isAlive;
    public GameControl? gameControl;
    public Player? player;

    protected override void Awake()
    {
        player = FindObjectOfType<Player>();
        gameControl = FindObjectOfType<GameControl>();
        isAlive = true;
    }

    protected override void FixedUpdate()
    {
        // the player's position is followed even while it is switched off between lives
        if (!isAlive || player == null) return;
        transform.position = MoveTowards(transform.position, player.transform.position, moveSpeed * Time.deltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(TileTags.Player) && gameControl != null && gameControl.IsActive()) gameControl.TakeLive();
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxStep"/>, landing on it when closer.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist == 0f) return to;
        return from + d / dist * maxStep;
    }
}
