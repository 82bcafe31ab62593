using System.Numerics;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>
/// A coloured block of the wall; its tag is its colour. A tap pops it with its whole same-tag group, a
/// rocket pops it alone.
/// </summary>
public sealed class DestructibleBlock : GridObject
{
    public const float NeighbourReach = 1.1f;

    private static readonly Vector3[] Directions = { Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX };

    public GamePlayManager? _gamePlayManager;
    public Template? _popTemplate;
    public Template? _scoreAdditionTemplate;

    public bool IsMoving => GetComponent<RigidBody>() is { } body && body.IsAwake;

    protected override void OnStarted() => _gamePlayManager = FindFirst<GamePlayManager>();

    protected override void OnTapped() => TapPop();

    /// <summary>What a tap on the block does; the level's "Show me" replays the solver's taps through it.</summary>
    public void TapPop()
    {
        var neighbours = FindAdjacentBlocks();
        if (neighbours.Count == 0)
        {
            // a group needs two blocks: nothing pops, but the player sees and hears that the tap arrived
            TapRefusal.Refuse(this);
            return;
        }
        TapHistory.MarkTap();
        HideAndDestroyBlock();
        foreach (var n in neighbours) n.DestroyAdjacentBlocks();
        CreatePopEffect();
        if (_scoreAdditionTemplate != null)
            Instantiate(_scoreAdditionTemplate, Transform.Position, Transform.Rotation);
        _gamePlayManager?.UpdateStatus();
    }

    protected override void OnCollisionBegan(Collision collision)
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
        var origin = Transform.Position;
        // All four casts first, then the scan, so nothing popped in between changes the answer.
        var up = Physics.RaycastAll(origin, Directions[0], NeighbourReach, Layers.AllButIgnoreRaycast);
        var down = Physics.RaycastAll(origin, Directions[1], NeighbourReach, Layers.AllButIgnoreRaycast);
        var left = Physics.RaycastAll(origin, Directions[2], NeighbourReach, Layers.AllButIgnoreRaycast);
        var right = Physics.RaycastAll(origin, Directions[3], NeighbourReach, Layers.AllButIgnoreRaycast);

        var list = new List<DestructibleBlock>(4);
        Scan(up, list);
        Scan(down, list);
        Scan(left, list);
        Scan(right, list);
        return list;
    }

    /// <summary>Takes the first same-tag block a ray met, in the order the query gave the hits.</summary>
    private void Scan(IReadOnlyList<RayHit> hits, List<DestructibleBlock> into)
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
        var neighbours = FindAdjacentBlocks();
        HideAndDestroyBlock();
        foreach (var n in neighbours) n.DestroyAdjacentBlocks();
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
