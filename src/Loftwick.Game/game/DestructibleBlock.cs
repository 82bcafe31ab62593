using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Game.Effects;

namespace Loftwick.Game.Game;

/// <summary>
/// A coloured block of the wall; its tag is its colour. A tap pops it with its whole same-tag group, a
/// rocket pops it alone.
/// </summary>
public sealed class DestructibleBlock : GridObject, ICollisionListener
{
    public const float NeighbourReach = 1.1f;

    private static readonly Vector3[] Directions = { Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX };

    public GamePlayManager? _gamePlayManager;
    public Template? _popTemplate;
    public Template? _scoreAdditionTemplate;

    public bool IsMoving => GetComponent<RigidBody>() is { } body && body.IsAwake;

    protected override void OnStarted() => _gamePlayManager = FindFirst<GamePlayManager>();

    protected override void OnTapped()
    {
        if (_gamePlayManager is { IsDestroyed: false, TakesBoardTaps: false }) return;
        TapPop();
    }

    /// <summary>What a tap on the block does; the level's "Show me" replays the solver's taps through it.</summary>
    public void TapPop()
    {
        var neighbours = Rent();
        FindAdjacentBlocks(neighbours);
        if (neighbours.Count == 0)
        {
            GiveBack(neighbours);
            // a group needs two blocks: nothing pops, but the player sees and hears that the tap arrived
            TapRefusal.Refuse(this);
            return;
        }
        TapHistory.MarkTap(World);
        HideAndDestroyBlock();
        foreach (var n in neighbours) n.DestroyAdjacentBlocks();
        GiveBack(neighbours);
        CreatePopEffect();
        if (_scoreAdditionTemplate != null)
            Instantiate(_scoreAdditionTemplate, Transform.Position, Transform.Rotation);
        _gamePlayManager?.UpdateStatus();
    }

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        if (collision.Other.Tag != RocketTag) return;
        HideAndDestroyBlock();
        CreatePopEffect();
        _gamePlayManager?.UpdateStatus();
    }

    public const string RocketTag = "Rocket";

    /// <summary>Same-tag blocks met by the four short rays, at most one per direction: up, down, left, right.</summary>
    public List<DestructibleBlock> FindAdjacentBlocks()
    {
        var list = new List<DestructibleBlock>(4);
        FindAdjacentBlocks(list);
        return list;
    }

    // Four casts' hits, kept: a pop casts four rays per block of its group, a status check four per block left.
    [ThreadStatic] private static List<RayHit>[]? _rays;

    /// <summary>Like <see cref="FindAdjacentBlocks()"/> into a list the caller keeps (cleared first).</summary>
    public void FindAdjacentBlocks(List<DestructibleBlock> list)
    {
        list.Clear();
        var rays = _rays ??= new[] { new List<RayHit>(), new List<RayHit>(), new List<RayHit>(), new List<RayHit>() };
        var origin = Transform.Position;
        // All four casts first, then the scan, so nothing popped in between changes the answer.
        for (var d = 0; d < 4; d++) World.Physics.RaycastAll(origin, Directions[d], NeighbourReach, Layers.AllButIgnoreRaycast, rays[d]);
        for (var d = 0; d < 4; d++)
        {
            Scan(rays[d], list);
            rays[d].Clear();
        }
    }

    /// <summary>
    /// Whether a same-tag block is met above or to the right. Over a whole board this finds every pair the four
    /// rays would (a pair below or to the left is found from the other block), with half the casts.
    /// </summary>
    public bool HasPairUpOrRight(List<DestructibleBlock> scratch)
    {
        scratch.Clear();
        var rays = _rays ??= new[] { new List<RayHit>(), new List<RayHit>(), new List<RayHit>(), new List<RayHit>() };
        var origin = Transform.Position;
        World.Physics.RaycastAll(origin, Directions[0], NeighbourReach, Layers.AllButIgnoreRaycast, rays[0]);
        World.Physics.RaycastAll(origin, Directions[3], NeighbourReach, Layers.AllButIgnoreRaycast, rays[3]);
        Scan(rays[0], scratch);
        Scan(rays[3], scratch);
        rays[0].Clear();
        rays[3].Clear();
        var found = scratch.Count > 0;
        scratch.Clear();
        return found;
    }

    /// <summary>Takes the first same-tag block a ray met, in the order the query gave the hits.</summary>
    private void Scan(List<RayHit> hits, List<DestructibleBlock> into)
    {
        var tag = Tag;
        for (var i = 0; i < hits.Count; i++)
        {
            var obj = hits[i].Object;
            if (obj.Tag != tag) continue;
            if (obj.GetComponent<DestructibleBlock>() is { } block)
            {
                into.Add(block);
                return;
            }
        }
    }

    /// <summary>Depth first: each block is hidden before the recursion goes on, so rings end.</summary>
    public void DestroyAdjacentBlocks()
    {
        var neighbours = Rent();
        FindAdjacentBlocks(neighbours);
        HideAndDestroyBlock();
        foreach (var n in neighbours) n.DestroyAdjacentBlocks();
        GiveBack(neighbours);
    }

    // The depth-first pop holds one short list per level of its recursion: lists are lent, not made.
    [ThreadStatic] private static Stack<List<DestructibleBlock>>? _spare;

    private static List<DestructibleBlock> Rent() => (_spare ??= new()).Count > 0 ? _spare.Pop() : new List<DestructibleBlock>(4);

    private static void GiveBack(List<DestructibleBlock> list)
    {
        list.Clear();
        (_spare ??= new()).Push(list);
    }

    public void HideAndDestroyBlock()
    {
        Object.SetActive(false);
        Destroy(Object);
    }

    public void CreatePopEffect()
    {
        if (_popTemplate != null) Instantiate(_popTemplate, Transform.Position, Transform.Rotation);
    }
}
