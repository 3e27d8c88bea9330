namespace Sorenda.Host;
