using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>One language of the selector: the language, its icon (none when the config has none) and whether it is the current one.</summary>
public readonly record struct LanguageView(PlatformLanguage Language, Sprite? Icon, bool IsCurrentLanguage);
