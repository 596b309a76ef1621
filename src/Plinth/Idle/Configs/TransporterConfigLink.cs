/*
 * Typed link by which a zone config names its transporter config.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class TransporterConfigLink : LinkTo<TransporterConfig>
{
}
