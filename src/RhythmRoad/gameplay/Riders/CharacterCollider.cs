using Engine;

namespace Zarvo.Application.Entities;

/// <summary>
/// The player's collision body: every frame it moves its kinematic body to the player's
/// position, and every contact it receives is handled as the player's. Its collider is on in
/// <c>GameState</c> and off once its character crashes and at <c>FinishState</c>.
/// </summary>
public class CharacterCollider : Entity, Zarvo.Entities.IPoolable
{
    public Player character;
    public BoxCollider collider;
    public Rigidbody rigidbody;
    Action onCrash;

    protected override void Awake()
    {
        base.Awake();
        collider ??= GetComponent<BoxCollider>();
        rigidbody ??= GetComponent<Rigidbody>();
        onCrash = DisableCollider;
    }

    public override int GetPoolStartElementsCount() => 1;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.GameState += EnableCollider;
        on.FinishState += DisableCollider;
    }

    public void EnableCollider() { if (collider != null) collider.Enabled = true; }
    public void DisableCollider() { if (collider != null) collider.Enabled = false; }

    /// <summary>Takes the player's position and listens for its crash.</summary>
    public void Bind(Player player)
    {
        if (character != null) character.stateCrash -= onCrash;
        character = player;
        player.stateCrash += onCrash;
        Transform.Position = player.Transform.Position;
    }

    public void Unbind()
    {
        if (character != null) character.stateCrash -= onCrash;
        character = null;
    }

    /// <summary>Moves the body to the player's position at the next physics step.</summary>
    public void Follow()
    {
        if (character == null) return;
        if (rigidbody != null) rigidbody.MovePosition(character.Transform.Position);
        else Transform.Position = character.Transform.Position;
    }

    protected override void OnCollisionEnter(Collision collision) => character?.OnCollision(collision.Collider);
    protected override void OnTriggerEnter(Collider other) => character?.OnTrigger(other);
}
