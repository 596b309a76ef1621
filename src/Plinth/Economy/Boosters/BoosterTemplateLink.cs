/*
 * Types a link to a BoosterTemplate, as GenerateBooster takes it.
 */
using Plinth.Core.Boosters;

namespace Plinth.Core;

public class BoosterTemplateLink : LinkTo<BoosterTemplate>
{
}
