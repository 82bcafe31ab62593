namespace Loftwick.Engine.Core;

/// <summary>Engine-side components (colliders, bodies, cameras) that join a system while live.</summary>
internal interface IEngineHooked
{
    void Attached();
    void Detached();
}
