using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>Makes a zone's transporter; resolves with it created and initialised.</summary>
public delegate IPromise<ITransporter> TransporterHandler(Transporter transporter, TransporterConfigLink config, IZone zone);
