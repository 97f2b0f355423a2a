namespace Glintrow;
