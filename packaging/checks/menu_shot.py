"""Is a screenshot the main menu, not a blank or half-drawn frame?

    python3 menu_shot.py SHOT REFERENCE

REFERENCE is the README's picture of the menu. The shot must have its size, and on a coarse grid
(so a different font or a pixel's shift does not count) each cell's brightness must be near the
reference's. The game's three colours (the blue and red mallets and the yellow puck of the title)
must be there too.
"""
import sys

import png

GRID_X, GRID_Y = 8, 16
MOST_CELL_DIFFERENCE = 40  # of 255
MOST_MEAN_DIFFERENCE = 8


def cells(width, height, rows):
    grid = []
    for gy in range(GRID_Y):
        for gx in range(GRID_X):
            total = count = 0
            for y in range(gy * height // GRID_Y, (gy + 1) * height // GRID_Y):
                for x in range(gx * width // GRID_X, (gx + 1) * width // GRID_X):
                    r, g, b = rows[y][x]
                    total += (r * 299 + g * 587 + b * 114) // 1000
                    count += 1
            grid.append(total / count)
    return grid


def has_colour(rows, test):
    return any(test(*pixel) for row in rows for pixel in row[::2])


def main():
    shot, reference = sys.argv[1], sys.argv[2]
    sw, sh, srows = png.read(shot)
    rw, rh, rrows = png.read(reference)
    if (sw, sh) != (rw, rh):
        sys.exit(f"{shot} is {sw}x{sh}; the menu is {rw}x{rh}.")
    a, b = cells(sw, sh, srows), cells(rw, rh, rrows)
    differences = [abs(x - y) for x, y in zip(a, b)]
    mean = sum(differences) / len(differences)
    worst = max(differences)
    colours = {
        "blue": has_colour(srows, lambda r, g, b: b > 200 and g > 150 and r < 100),
        "red": has_colour(srows, lambda r, g, b: r > 200 and g < 120 and b < 120),
        "yellow": has_colour(srows, lambda r, g, b: r > 200 and g > 180 and b < 150),
    }
    missing = [name for name, seen in colours.items() if not seen]
    print(f"{shot}: {sw}x{sh}, brightness off the menu's by {mean:.1f} on average, {worst:.1f} at most "
          f"(allowed {MOST_MEAN_DIFFERENCE} and {MOST_CELL_DIFFERENCE}); colours missing: {missing or 'none'}")
    if mean > MOST_MEAN_DIFFERENCE or worst > MOST_CELL_DIFFERENCE or missing:
        sys.exit(f"{shot} is not the menu.")


if __name__ == "__main__":
    main()
