namespace Quazel.GameUtils;

/// <summary>Whether advertising-consent rules apply to this user, as the ad-mediation SDK reports it once initialised.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
