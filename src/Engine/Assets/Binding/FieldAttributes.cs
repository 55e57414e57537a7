namespace Bladebound.Engine;

/// <summary>
/// A designer field of a configuration object (or of a plain object inside one) that content must give, and
/// not as an empty text or list: a level without a path, a world list that is missing, are errors of the
/// file that names them rather than a failure somewhere later.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>
/// A text field (or a list of texts) that holds asset addresses: each one given must name an asset of the
/// catalogue, checked when the file is read. An empty text means "none".
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetAddressAttribute : Attribute { }
