-- The bag window: a virtualised grid of ten thousand items, a page view of categories and an accordion of
-- sections, all filled from here. Opened with BagView.open(); closed by its own button.
local BagView = {
	bundle = "ui/bag",
	layout = "bag",
	itemCount = 10000,
	pages = {
		{ "武器", "刀、剑、枪、棍" },
		{ "防具", "甲、靴、护腕" },
		{ "丹药", "回气丹、续命散" },
		{ "材料", "精铁、灵草、兽皮" },
		{ "杂物", "书信、钥匙、地图" },
	},
}

-- Item colours cycle through a small palette, so scrolling shows the cells being reused with new content.
local palette = {
	{ 0.91, 0.64, 0.24 }, { 0.35, 0.72, 0.93 }, { 0.55, 0.85, 0.45 }, { 0.86, 0.42, 0.52 }, { 0.72, 0.58, 0.95 },
}

local function component(obj, typeName)
	return obj and obj:GetComponent(typeName)
end

function BagView.refreshItem(index, cell)
	local names = component(cell, "UINameTable")
	local c = palette[index % #palette + 1]
	component(names:Find("Icon"), "Image").Color = Vexa.Color.New(c[1], c[2], c[3], 1)
	component(names:Find("Count"), "Text").Content = tostring(index + 1)
end

function BagView.refreshPage(index, cell)
	local names = component(cell, "UINameTable")
	local page = BagView.pages[index + 1]
	component(names:Find("Title"), "Text").Content = page[1]
	component(names:Find("Body"), "Text").Content = page[2]
end

-- Fills one list view on the layout through its adapter, from the top (the first cell).
local function fill(obj, count, refresh)
	local adapter = component(obj, "PageViewSimpleDelegate")
	local list = component(obj, "ListView")
	adapter.NumberOfCellsDel = function() return count end
	adapter.CellRefreshDel = refresh
	list:Reload()
	list:JumpToIndex(0)
	return list
end

function BagView.open()
	if BagView.root ~= nil then
		return
	end
	UILayoutLoader.Open(BagView.bundle, BagView.layout, function(layout)
		if layout == nil then
			print_error("[BagView] the bag layout could not be opened")
			return
		end
		BagView.show(layout)
	end)
end

-- Fills an opened bag layout and hooks its close button up.
function BagView.show(layout)
	BagView.root = layout
	local names = UILayoutLoader.NameTableOf(layout)
	BagView.grid = fill(names:Find("Grid"), BagView.itemCount, BagView.refreshItem)
	BagView.pageList = fill(names:Find("Pages"), #BagView.pages, BagView.refreshPage)
	BagView.handles = {
		UILayoutLoader.EventTableOf(layout):ListenEvent("Close", function() BagView.close() end),
	}
	print_log("[BagView] 背包", BagView.itemCount)
end

function BagView.close()
	if BagView.root == nil then
		return
	end
	for _, handle in ipairs(BagView.handles) do
		handle:Dispose()
	end
	UILayoutLoader.Close(BagView.root)
	BagView.root = nil
end

return BagView
