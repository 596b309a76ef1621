/*
 * Types a link so that loading it yields a Season asset.
 */
using Plinth.Core;

namespace Plinth.SeasonPass;

public class SeasonLink : LinkToScriptable<Season>;
