namespace Crease.Engine.Animation;

// What a keyframe track animates.
internal enum ClipProperty
{
    LocalPosition,
    AnchoredPosition,
    LocalScale,
    LocalEulerAngles,
    Alpha,
}
