namespace Delve;

// One class per level scene. Each keeps only the rows that differ from the base layout.

public class Level0 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (3, "X1lm1lm1ll1lm1lm1lm1X"),
        (4, "X2no2no2no2no2no2no2X"),
        (6, "X2lm2lm2lm2lm2lm2lm2X"),
        (7, "X2no2no2no2no2no2no2X"),
        (9, "X3lm3lm3lm3lm3lm3lm3X"),
        (10, "X3no3no3no3no3no3no3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level1 : Level
{
}

public class Level2 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (6, "X2c222222222222222c2X"),
        (7, "X2a222222222222222a2X"),
        (8, "X3a333333333333333a3X"),
        (9, "X3a333333333333333a3X"),
        (10, "X3a333333333333333a3X"),
        (11, "X3d333333333333333d3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level3 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (6, "X2222222ebbbf2222222X"),
        (10, "X3ebbbf3333333ebbbf3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level4 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (8, "X3ef3ef3ef3ef3ef3ef3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level5 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (7, "X222ebhbf222ebhbf222X"),
        (8, "X33333a3333333a33333X"),
        (9, "X33333d3333333d33333X"),
        (10, "X3333333ebbbf3333333X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level6 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (3, "X11ef1ef1ebf1ef1ef11X"),
        (7, "X2c22c22c222c22c22c2X"),
        (8, "X3a33a33a333a33a33a3X"),
        (9, "X3a33a33a333a33a33a3X"),
        (10, "X3a33a33a333a33a33a3X"),
        (11, "X3d33d33d333d33d33d3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level7 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "Xebf1111111111111ebfX"),
        (4, "X2222ef2ef2ef2ef2222X"),
        (7, "X222c22222222222c222X"),
        (8, "X333a33333333333a333X"),
        (9, "X3ebkbf3333333ebkbf3X"),
        (10, "X333a33333333333a333X"),
        (11, "X333d33333333333d333X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level8 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (5, "X2222222c222c2222222X"),
        (6, "X2222222a222a2222222X"),
        (7, "X2lbbm22a222a22lbbm2X"),
        (8, "X3a33a33a333a33a33a3X"),
        (9, "X3a33a33nbbbo33a33a3X"),
        (10, "X3a33a333333333a33a3X"),
        (11, "X3d33d333333333d33d3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level9 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "X11ebbf1ebbbf1ebbf11X"),
        (6, "X22ebbf2ebbbf2ebbf22X"),
        (9, "Xef3ef3ef333ef3ef3efX"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level10 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (7, "X2lbf2ebm222lbf2ebm2X"),
        (8, "X3a33333a333a33333a3X"),
        (9, "X3a33333a333a33333a3X"),
        (10, "X3d33c33d333d33c33d3X"),
        (11, "X3333d333333333d3333X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level11 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "X111lbm1ebbbf1lbm111X"),
        (2, "X111d1d1111111d1d111X"),
        (7, "X2lbbf22c222c22ebbm2X"),
        (8, "X3a33333a333a33333a3X"),
        (9, "X3a33333a333a33333a3X"),
        (10, "X3nbbm33nbbbo33lbbo3X"),
        (11, "X3333d333333333d3333X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level12 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (7, "X2lbbm22lbbbm22lbbm2X"),
        (8, "X3a33a33a333a33a33a3X"),
        (9, "X3a33a33a333a33a33a3X"),
        (10, "X3d33nbbo333nbbo33d3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level13 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "Xebbbbbbf111ebbbbbbfX"),
        (7, "X2lbbbf2lbbbm2ebbbm2X"),
        (8, "X3a33333d333d33333a3X"),
        (9, "X3a333333333333333a3X"),
        (10, "X3a33333c333c33333a3X"),
        (11, "X3nbbbf3nbbbo3ebbbo3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level14 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "X1ebbbbbf111ebbbbbf1X"),
        (6, "X2lbbm22lbbbm22lbbm2X"),
        (7, "X2d22d22d222d22d22d2X"),
        (9, "X3c33c33c333c33c33c3X"),
        (10, "X3nbbo33nbbbo33nbbo3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level15 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (7, "X2lbbhbbhbbbhbbhbbm2X"),
        (8, "X3a33a33a333a33a33a3X"),
        (9, "X3a33a33a333a33a33a3X"),
        (10, "X3a33a33a333a33a33a3X"),
        (11, "X3d33d33d333d33d33d3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level16 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "X1ef1ef1ef1ef1ef1ef1X"),
        (6, "X2lbbbm2lbbbm2lbbbm2X"),
        (7, "X2d222d2d222d2d222d2X"),
        (9, "X3c333c3c333c3c333c3X"),
        (10, "X3nbbbo3nbbbo3nbbbo3X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level17 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (5, "X222222lbbhbbm222222X"),
        (6, "X222222a22a22a222222X"),
        (7, "X222222d22a22d222222X"),
        (8, "X333333333a333333333X"),
        (9, "X3lbbhbbf3a3ebbhbbm3X"),
        (10, "X3a33a3333a3333a33a3X"),
        (11, "X3d33a3333a3333a33d3X"),
        (12, "X4444d4444d4444d4444X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level18 : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "X1111111lbbbm1111111X"),
        (2, "X1111111a111a1111111X"),
        (3, "X1111111a111a1111111X"),
        (4, "X2222222d222d2222222X"),
        (7, "X2lbbf22c222c22ebbm2X"),
        (8, "X3a33333a333a33333a3X"),
        (9, "X3a33333a333a33333a3X"),
        (10, "X3nbbm33nbbbo33lbbo3X"),
        (11, "X3333d333333333d3333X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}

public class Level20 : Level
{
}

public class Level50 : Level
{
}
