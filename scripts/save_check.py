#!/usr/bin/env python3
"""Reads a data folder's save the way the crash scripts need it: is it whole JSON with the
sections the game reads, and how much money does it hold in all (wallet + tip jars + what was
paid into purchases and desk levels). That total only grows between consistent saves; a drop
means money left the piles without reaching the wallet (or the reverse).

  save_check.py DATA_DIR            prints the total, exits 2 when the save is unreadable
  save_check.py DATA_DIR --json     one JSON object: readable, total, wallet, jars, paid
"""
import json, os, re, sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DESKS = os.path.join(ROOT, "content", "data", "activities", "desks.json")


def jsonc(path):
    text = open(path, encoding="utf-8").read()
    return json.loads(re.sub(r"^\s*//.*$", "", text, flags=re.M))


def desk_prices():
    d = jsonc(DESKS)
    prices = {d["default"]["id"] + "_upgrade": d["default"]["upgradePrices"]}
    for desk in d.get("desks", []):
        prices[desk["id"] + "_upgrade"] = desk.get("upgradePrices", d["default"]["upgradePrices"])
    return prices


def check(folder):
    path = os.path.join(folder, "mySave.save")
    out = {"readable": False, "reason": "", "total": None}
    if not os.path.exists(path):
        out["reason"] = "no save file"
        return out
    try:
        with open(path, "rb") as f:
            save = json.loads(f.read().decode("utf-8"))
        player, ranches = save["playerSave"], save["ranches"]
        wallet = int(player["money"])
    except (ValueError, KeyError, TypeError, UnicodeDecodeError) as e:
        out["reason"] = f"{type(e).__name__}: {e}"[:200]
        return out
    prices = desk_prices()
    jars = paid = 0
    unknown = []
    for r in ranches:
        jars += sum(int(t.get("money", 0)) for t in r.get("tipJars", []) or [])
        paid += sum(int(u.get("moneyPaid", 0)) for u in r.get("unlockables", []) or [])
        for up in r.get("upgradables", []) or []:
            paid += int(up.get("moneySpent", 0))
            level = int(up.get("level", 1))
            table = prices.get(up.get("id", ""))
            if table is None:
                if level > 1: unknown.append(up.get("id"))
                continue
            paid += sum(table[l] for l in range(1, min(level, len(table))))
    out.update(readable=True, wallet=wallet, jars=jars, paid=paid, total=wallet + jars + paid, unknown=unknown)
    return out


if __name__ == "__main__":
    result = check(sys.argv[1])
    if "--json" in sys.argv: print(json.dumps(result))
    else: print(result["total"] if result["readable"] else "unreadable: " + result["reason"])
    sys.exit(0 if result["readable"] else 2)
