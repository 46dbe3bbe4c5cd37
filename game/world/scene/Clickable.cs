/*
 * Registers with its owner on creation and leaves it on destruction; in between the owner switches
 * the colliders through SetClickable.
 */
using Vexa;
using Vexa.Physics;

/// <summary>Links the colliders of its object to the <see cref="ClickableObject"/> they select. Not script-bound.</summary>
public sealed class Clickable : Behaviour
{
    [AuthoredField]
    internal ClickableObject? owner;

    readonly List<Collider> colliders = new();
    LinkedListNode<Clickable>? node;

    public ClickableObject? Owner
    {
        get => owner;
        set => owner = value;
    }

    protected override void OnCreated()
    {
        // Must come before AddClickable, which applies the owner's current state to this list at
        // once.
        SceneObject.GetComponents(colliders);
        if (owner != null && Alive(owner))
            node = owner.AddClickable(this);
    }

    protected override void OnDestroyed()
    {
        if (owner != null && node != null && Alive(owner))
            owner.RemoveClickable(node);
        node = null;
    }

    public void SetClickable(bool on)
    {
        // Colliders destroyed since creation are skipped.
        for (int i = 0; i < colliders.Count; i++)
            if (Alive(colliders[i]))
                colliders[i].Enabled = on;
    }
}
