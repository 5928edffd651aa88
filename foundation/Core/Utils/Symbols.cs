/*
 * Gives build symbols compile-time names, so that Conditional attributes, as in QDebug and
 * QAssert, can refer to them without string literals that might be mistyped. The constants define
 * nothing: the compiler compares the string with the symbols set for the calling code, and case
 * matters. Because nameof ties the value to the identifier, renaming a constant also changes the
 * symbol it stands for, and calls marked with it drop out of builds that still define the old
 * name.
 */
using System.Diagnostics;

namespace Quellon.Core.Utils;

/// <summary>Names of build symbols; each constant equals its own name.</summary>
public static class Symbols
{
    // The editor and the editor on each of the three desktop hosts.
    public const string EDITOR = nameof(EDITOR);
    /// <summary>
    /// No constant implies another: an attribute with this one tests this symbol alone, whether or
    /// not EDITOR is defined.
    /// </summary>
    public const string EDITOR_HOST_1 = nameof(EDITOR_HOST_1);
    public const string EDITOR_HOST_2 = nameof(EDITOR_HOST_2);
    public const string EDITOR_HOST_3 = nameof(EDITOR_HOST_3);

    // Stand-alone players, per desktop host and in general.
    public const string STANDALONE_HOST_1 = nameof(STANDALONE_HOST_1);
    public const string STANDALONE_HOST_2 = nameof(STANDALONE_HOST_2);
    public const string STANDALONE_HOST_3 = nameof(STANDALONE_HOST_3);
    /// <summary>
    /// Stacking attributes widens the condition: STANDALONE_HOST_1 and STANDALONE_HOST_2 on one
    /// method keep a call when either is defined, not only when both are.
    /// </summary>
    public const string STANDALONE = nameof(STANDALONE);

    // Target platforms.
    public const string TARGET_CONSOLE = nameof(TARGET_CONSOLE);
    public const string TARGET_PHONE_1 = nameof(TARGET_PHONE_1);
    public const string TARGET_PHONE_2 = nameof(TARGET_PHONE_2);
    public const string TARGET_MIXED_REALITY = nameof(TARGET_MIXED_REALITY);
    public const string TARGET_DEVICE_OS = nameof(TARGET_DEVICE_OS);
    public const string TARGET_TELEVISION = nameof(TARGET_TELEVISION);
    public const string TARGET_UNIVERSAL_APP = nameof(TARGET_UNIVERSAL_APP);
    public const string TARGET_UNIVERSAL_APP_PLAYER = nameof(TARGET_UNIVERSAL_APP_PLAYER);
    public const string TARGET_WEB = nameof(TARGET_WEB);

    // Services and build features.
    public const string SOCIAL_NETWORK = nameof(SOCIAL_NETWORK);
    public const string ANALYTICS = nameof(ANALYTICS);
    /// <summary>
    /// Used by QDebug as the second switch for its assertion methods, which it can keep while plain
    /// logging is compiled out.
    /// </summary>
    public const string ENGINE_ASSERTIONS = nameof(ENGINE_ASSERTIONS);
    public const string ARCH_64BIT = nameof(ARCH_64BIT);
    public const string LANGUAGE_VERSION = nameof(LANGUAGE_VERSION);
    public const string SCRIPTING_AHEAD_OF_TIME = nameof(SCRIPTING_AHEAD_OF_TIME);
    public const string SCRIPTING_JUST_IN_TIME = nameof(SCRIPTING_JUST_IN_TIME);
    public const string VIRTUAL_REALITY = nameof(VIRTUAL_REALITY);

    // Runtime profiles.
    public const string PROFILE_LEGACY = nameof(PROFILE_LEGACY);
    public const string PROFILE_LEGACY_SUBSET = nameof(PROFILE_LEGACY_SUBSET);
    public const string PROFILE_LEGACY_WEB = nameof(PROFILE_LEGACY_WEB);
    public const string PROFILE_FULL = nameof(PROFILE_FULL);
    public const string PROFILE_FULL_LATEST = nameof(PROFILE_FULL_LATEST);
    public const string PROFILE_STANDARD = nameof(PROFILE_STANDARD);
    public const string PROFILE_STANDARD_2_0 = nameof(PROFILE_STANDARD_2_0);
    public const string PROFILE_STANDARD_2_1 = nameof(PROFILE_STANDARD_2_1);
    public const string PROFILE_CORE = nameof(PROFILE_CORE);

    /// <summary>
    /// These names serve attributes and other code that needs the string; an #if directive cannot
    /// read a constant and has to spell out the symbol itself.
    /// </summary>
    public const string PLATFORM_METADATA = nameof(PLATFORM_METADATA);
    public const string INPUT_SYSTEM_NEW = nameof(INPUT_SYSTEM_NEW);
    public const string INPUT_SYSTEM_LEGACY = nameof(INPUT_SYSTEM_LEGACY);
    public const string SERVER_BUILD = nameof(SERVER_BUILD);
    public const string DEVELOPMENT_BUILD = nameof(DEVELOPMENT_BUILD);

    /// <summary>Switches this library's own logging on.</summary>
    public const string QDebug = nameof(QDebug);

    /// <summary>Adds a symbol to the project's build settings; an editor tool, empty at run time.</summary>
    [Conditional(EDITOR)]
    public static void AddSymbol(string define) { }
}
