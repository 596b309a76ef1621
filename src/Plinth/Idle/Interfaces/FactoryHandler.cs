using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>Makes one factory of a zone; resolves with it created and initialised.</summary>
public delegate IPromise<IFactory> FactoryHandler(IFactory? previousFactory, Factory state, FactoryConfigLink config, IZone zone, int orderIndex);
