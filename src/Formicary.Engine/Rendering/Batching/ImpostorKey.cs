namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// What a picture of an impostor shows: a look, in a pose (animator state and a step of its clip),
/// seen from one of a few sides (a step of the turn around the object and of the height above it)
/// at one of a few scales (pixels per unit, in steps of a few percent).
/// </summary>
internal readonly record struct ImpostorKey(long Look, int State, int Phase, int Yaw, int Pitch, int Scale);
