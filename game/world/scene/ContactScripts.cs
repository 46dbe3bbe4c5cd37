/*
 * Keeps one slot per contact event and routes each event to its own slot. The setters put a script
 * function into a slot, and the event methods call that slot with the other party or the
 * collision, the owner's name and the event's name. Clear sets every slot to null when the
 * component goes.
 */
using Vexa.Script;

/// <summary>The six script listeners of a trigger collider, 3D or 2D: trigger and collision enter, stay and exit.</summary>
internal sealed class ContactScripts
{
    readonly string owner;
    ScriptSlot triggerEnter, triggerExit, triggerStay, collisionEnter, collisionExit, collisionStay;

    public ContactScripts(string owner) => this.owner = owner;

    public void SetTriggerEnter(LuaFunction? f) => triggerEnter.Set(f);

    public void SetTriggerExit(LuaFunction? f) => triggerExit.Set(f);

    public void SetTriggerStay(LuaFunction? f) => triggerStay.Set(f);

    public void SetCollisionEnter(LuaFunction? f) => collisionEnter.Set(f);

    public void SetCollisionExit(LuaFunction? f) => collisionExit.Set(f);

    public void SetCollisionStay(LuaFunction? f) => collisionStay.Set(f);

    /// <summary>
    /// The event methods are generic so that 3D and 2D contact types pass through the same six
    /// slots.
    /// </summary>
    public void TriggerEntered<T>(T other) => triggerEnter.Call(other, owner, "OnTriggerEnter");

    public void TriggerStaying<T>(T other) => triggerStay.Call(other, owner, "OnTriggerStay");

    public void TriggerLeft<T>(T other) => triggerExit.Call(other, owner, "OnTriggerExit");

    public void CollisionBegan<T>(T collision) => collisionEnter.Call(collision, owner, "OnCollisionEnter");

    public void CollisionStaying<T>(T collision) => collisionStay.Call(collision, owner, "OnCollisionStay");

    public void CollisionEnded<T>(T collision) => collisionExit.Call(collision, owner, "OnCollisionExit");

    /// <summary>Releases every listener (the component is destroyed).</summary>
    public void Clear()
    {
        // A slot added to this class must be released here too.
        triggerEnter.Set(null);
        triggerExit.Set(null);
        triggerStay.Set(null);
        collisionEnter.Set(null);
        collisionExit.Set(null);
        collisionStay.Set(null);
    }
}
