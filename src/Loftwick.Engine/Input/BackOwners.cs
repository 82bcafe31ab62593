/*
 * Keeps the claims on the back action in a list that Claim and Release edit, and IsTop picks the
 * winner afresh on each call.
 */
namespace Loftwick.Engine.Input;

/// <summary>Who answers the back action, ordered by depth; the topmost live one gets it.</summary>
internal sealed class BackOwners
{
    private readonly List<(object Owner, int Depth, long Order)> _owners = new();
    private long _order;

    public void Claim(object owner, int depth)
    {
        // Claiming again replaces the owner's old entry, so it holds one claim and counts as the
        // newest.
        Release(owner);
        _owners.Add((owner, depth, ++_order));
    }

    public void Release(object owner) => _owners.RemoveAll(o => ReferenceEquals(o.Owner, owner));

    public bool IsTop(object owner)
    {
        _owners.RemoveAll(o => o.Owner is IBackOwner { IsGone: true });
        object? top = null;
        int depth = 0;
        long order = 0;
        foreach (var o in _owners)
        {
            if (o.Owner is IBackOwner { Answers: false }) continue;
            // On equal depth the later claim wins: A then B, both at 5, gives B.
            if (top == null || o.Depth > depth || (o.Depth == depth && o.Order > order)) (top, depth, order) = (o.Owner, o.Depth, o.Order);
        }
        // With no claim that answers, any asker is told yes.
        return top == null || ReferenceEquals(top, owner);
    }
}
