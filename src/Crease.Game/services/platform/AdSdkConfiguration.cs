namespace Quazel.GameUtils;

/// <summary>The ad-mediation SDK's report when its initialisation is complete.</summary>
public readonly record struct AdSdkConfiguration(ConsentDialogState ConsentDialogState);
