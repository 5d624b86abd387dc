using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>Turns one bundle entry into an engine object; null when it cannot (it should log why).</summary>
public delegate Object? BundleDecoder(BundleEntryContext context);
