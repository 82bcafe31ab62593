namespace Loftwick.Engine.Input;

/// <summary>A back-action owner that can be hidden or gone (a component): a hidden one lets the action through.</summary>
internal interface IBackOwner
{
    bool IsGone { get; }
    bool Answers { get; }
}
