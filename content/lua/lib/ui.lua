-- Helpers for the screens' widgets.
local ui = {}

-- The text component of a widget, or nil.
function ui.text(widget)
	if widget == nil then
		return nil
	end
	return widget:GetComponent("Text")
end

-- Shows a text on a widget (or on nothing, quietly: a screen may already be closed).
function ui.setText(widget, content)
	local t = ui.text(widget)
	if t ~= nil then
		t.Content = content
	end
end

-- Opens a layout for a screen that may be left before the layout arrives: `wanted()` false by then closes it again.
-- `opened` receives the layout's root.
function ui.open(bundle, layout, what, wanted, opened)
	UILayoutLoader.Open(bundle, layout, function(root)
		if root == nil then
			print_error(what .. " could not be opened")
			return
		end
		if not wanted() then
			UILayoutLoader.Close(root)
			return
		end
		opened(root)
	end)
end

-- Disposes the handles of a screen's event listeners.
function ui.dispose(handles)
	for _, handle in ipairs(handles or {}) do
		handle:Dispose()
	end
end

return ui
