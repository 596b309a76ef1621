using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>Makes a zone's workplace; resolves with it created and initialised.</summary>
public delegate IPromise<IWorkplace> WorkplaceHandler(WorkplaceConfigLink config, Workplace state, IZone zone);
