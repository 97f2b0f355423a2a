namespace Glintrow.Standins;
